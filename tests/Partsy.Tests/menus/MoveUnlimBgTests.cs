/*
 * Checks the tiled background strip that follows the carousel and repeats without a gap. Strip
 * wires the component to the fixture's carousel, Ring fills that carousel, and one frame must run
 * before the borders are read or the strip is placed by hand.
 */
using System.Numerics;
using Partsy.Engine.Rendering;
using Partsy.Engine.Scene;
using Partsy.Engine.UI;
using Partsy.Menus;

namespace Partsy.Tests.Menus;

public class MoveUnlimBgTests : CarouselFixture
{
    /// <summary>A strip of 300-unit tiles on the 1000-unit wide canvas, moving with the carousel.</summary>
    private (MoveUnlimBg Bg, RectTransform Rt) Strip()
    {
        var rt = new GameObject("Bg", Canvas.Transform).AddComponent<RectTransform>();
        // A left pivot makes the local x the strip's left edge, which is what the borders limit.
        rt.Pivot = new Vector2(0, 0.5f);
        rt.SizeDelta = new Vector2(10, 50);
        var img = rt.GameObject.AddComponent<Image>();
        img.Type = ImageType.Tiled;
        img.Sprite = Sprite.Create(Graphics.CreateTexture(300, 50, new byte[300 * 50 * 4], "tile"), 100f, "tile");
        var bg = rt.GameObject.AddComponent<MoveUnlimBg>();
        bg._bg = img;
        bg._unlimScroll = Scroll;
        return (bg, rt);
    }

    [Fact]
    public void A_zone_of_1000_and_a_tile_of_300_give_a_strip_of_1500_between_minus_500_and_minus_1000()
    {
        var (bg, rt) = Strip();
        Ring(0, 100, 100, 100, 100);
        Tick();

        // The strip is five whole tiles. With its left edge at -500 it spans -500 to 1000, and at
        // -1000 it spans -1000 to 500, so the zone from -500 to 500 is covered at both ends.
        Assert.Equal((1000f, 300f, 1500f, -500f, -1000f), (bg.widthZone, bg.widthImage, bg.width, bg.leftBorder, bg.rightBorder));
        Assert.Equal(1500, rt.Size.X);
        Assert.InRange(rt.LocalPosition.X, -1000f, -500f);
    }

    /// <summary>
    /// The jump starts from the border, so the overshoot is dropped: -505 + 10 = -495 passes -500
    /// and lands on -500 - 300 = -800, and -1005 lands on -1000 + 300 = -700. Standing exactly on a
    /// border is not crossing it.
    /// </summary>
    [Theory]
    // start x, carousel move, x after
    [InlineData(-600f, 50f, -550f)]
    [InlineData(-505f, 10f, -800f)]
    [InlineData(-995f, -10f, -700f)]
    [InlineData(-1000f, 0f, -1000f)]
    public void The_strip_moves_with_the_ring_and_jumps_a_tile_back_from_the_border_it_crosses(float start, float move, float after)
    {
        var (bg, rt) = Strip();
        Ring(0, 100, 100, 100, 100);
        Tick();
        rt.LocalPosition = new Vector3(start, 7, 0);

        Scroll.Move(new Vector3(move, 0, 0));

        Assert.Equal(new Vector3(after, 7, 0), rt.LocalPosition);
    }
}
