using System.Numerics;
using Partsy.Engine.Maths;
using Partsy.Engine.Rendering;
using Partsy.Gameplay;

namespace Partsy.Tests.Gameplay;

/// <summary>The window narrowed in the middle of a picture: every loose part comes back on the screen, clear of the picture.</summary>
public class ResizeTests : SceneRig
{
    public static TheoryData<string, string, int, int> Cases() => new()
    {
        { "trains", "0", 1024, 768 },
        { "ships", "2", 800, 600 },
        { "hangGliders", "2", 960, 720 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Narrowing_the_window_brings_every_loose_part_back_inside_and_off_the_picture(string pack, string key, int w, int h)
    {
        Open(pack, key, 2560, 1080);
        Tick(5);
        var item = Picture;
        // One part in the hand while the window changes, one already in place.
        var held = item.Parts[0];
        var placed = item.Parts[1];
        var home = placed.DragPart.NearFinish(Pos(placed))!;
        placed.Transform.Position = home.Transform.Position;
        item.OnDrag(placed.DragPart);
        Press(Pos(held));
        var heldAt = Pos(held);

        Backend.ScreenWidth = w;
        Backend.ScreenHeight = h;
        Tick(30);

        var view = Camera.Main!.WorldRect;
        var silhouette = item.Transform.Find("Picture/Silhouette")!.GameObject.GetComponent<SpriteRenderer>()!.Bounds;
        Assert.Equal(heldAt, Pos(held));
        Assert.Equal(Pos(home), Pos(placed));
        foreach (var part in item.Parts.Where(p => p != held && p != placed))
        {
            var b = part.Sprite.Bounds;
            Assert.True(b.XMin >= view.XMin - 0.02f && b.XMax <= view.XMax + 0.02f && b.YMin >= view.YMin - 0.02f && b.YMax <= view.YMax + 0.02f,
                $"{part.Name} at {b} is off the {view} screen");
            Assert.False(Shrink(b, 0.02f).Overlaps(silhouette), $"{part.Name} at {b} covers the picture");
        }

        // Let go: the held part glides to its new place, which is on the screen.
        Release();
        Tick(200);
        var hb = held.Sprite.Bounds;
        Assert.True(hb.XMin >= view.XMin - 0.02f && hb.XMax <= view.XMax + 0.02f, $"{held.Name} at {hb} is off the screen");
        Assert.False(Shrink(hb, 0.02f).Overlaps(silhouette), $"{held.Name} at {hb} covers the picture");
    }

    private static Rect Shrink(Rect r, float by) => new(r.X + by, r.Y + by, r.Width - 2 * by, r.Height - 2 * by);
}
