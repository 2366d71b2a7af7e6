/*
 * Pins the arithmetic that turns a banner's size into screen pixels, canvas units, world units and
 * whole banner units. The first three tests call static helpers with plain numbers. The last one
 * builds a canvas with a placement and a strip, and reads the same 320 × 50 banner back in each
 * unit through the controller's static instance.
 */
using System.Numerics;
using Partsy.Ads;
using Partsy.Engine.Maths;
using Partsy.Engine.Platform;
using Partsy.Engine.Scene;
using Partsy.Engine.UI;

namespace Partsy.Tests.Gameplay;

public class BannerGeometryTests : GameplayRig
{
    [Theory]
    [InlineData(120, 1)]
    [InlineData(160, 1)]
    [InlineData(240, 2)]
    [InlineData(400, 2)]
    [InlineData(420, 3)]
    [InlineData(440, 3)]
    [InlineData(560, 4)]
    [InlineData(96, 1)]
    [InlineData(60, 0)]
    public void The_density_factor_rounds_halves_to_even(float dpi, int d) => Assert.Equal(d, BannerDensity.Factor(dpi));

    [Fact]
    public void The_strip_is_centred_at_the_top_in_screen_pixels()
    {
        // 320 × 3 is 960 pixels, which leaves 120 of 1080, or 60 on each side.
        Assert.Equal(new Rect(60, 0, 960, 150), bannerController.ScreenRect(1080, 3, 320, 50));
        Assert.Equal(new Rect(479.5f, 0, 321, 50), bannerController.ScreenRect(1281, 1, 321, 50));
    }

    [Theory]
    [InlineData(7, 2, 3)]
    [InlineData(7, 0, 0)]
    [InlineData(7, -1, -7)]
    [InlineData(-7, 2, -3)]
    public void Pixels_become_banner_units_by_whole_division(int pixels, int d, int units)
        => Assert.Equal(units, bannerController.PixelsToBannerSize(pixels, d));

    [Fact]
    public void The_placement_gives_the_strip_in_canvas_world_and_banner_units()
    {
        // At 96 dpi the density factor is 1, so banner units and pixels are the same number here.
        SystemInfo.Dpi = 96;
        bannerController banner;
        RectTransform strip;
        using (World.Current.Build())
        {
            var canvas = SceneBuilders.UiKit.Canvas("Canvas");
            var place = SceneBuilders.UiKit.Node("Banner", canvas.Transform, new Vector2(0.5f, 1), Vector2.Zero, Vector2.Zero, new Vector2(0.5f, 1));
            strip = SceneBuilders.UiKit.Node("Strip", place, new Vector2(0.5f, 1), Vector2.Zero, Vector2.Zero, new Vector2(0.5f, 1));
            banner = place.GameObject.AddComponent<bannerController>();
            banner._sizeBanner = strip;
        }
        Assert.Same(banner, bannerController.instance);
        // 720 of the canvas's 1080 reference pixels: a 320 × 50 banner is 480 × 75 canvas units.
        Assert.Equal(new Vector2(480, 75), banner.AdmobBannerScreenSize());
        Assert.Equal(new Vector2(480, 75), strip.SizeDelta);
        var world = banner.AdmobBannerWorldSize();
        // 480 × 75 canvas units at 100 to the world unit make 4.8 × 0.75. Centred, the left edge
        // is at -2.4, and Y is the bottom edge, 0.75 below the view's top at 5.
        Assert.Equal(-2.4f, world.X, 3);
        Assert.Equal(5f - 0.75f, world.Y, 3);
        Assert.Equal(4.8f, world.Width, 3);
        Assert.Equal(0.75f, world.Height, 3);
        Assert.Equal(world, banner.world);
        // 213 and 33 are 320 and 50 scaled by 720 / 1080, in whole units.
        Assert.Equal(new AdBanner(320, 0, new AdSize(213, 33)), banner.GetSize());
        Assert.Same(banner.Transform, banner.GetGlobalSizePlace());
        Assert.Equal(32, bannerController.bannerSizeToPixels(32));

        // The same whether a banner may be shown or not.
        Partsy.Core.GameController.PlayerData.ForbidBannerPack = true;
        Assert.Equal(world, banner.AdmobBannerWorldSize());

        // Destroying the placement must also clear the static instance, or later callers would
        // reach a dead controller.
        EngineObject.DestroyImmediate(banner.GameObject);
        Assert.Null(bannerController.instance);
    }
}
