/*
 * Opens real pictures on a range of screen sizes and checks the scattered layout geometrically.
 * Each theory case is one picture; inside it the test loops over the screens and two seeds,
 * reopening the scene each time. All rectangles are brought into world units before they are
 * compared, and each message names the picture and screen, since one case covers 16 layouts.
 */
using System.Numerics;
using Partsy.Engine.Maths;
using Partsy.Engine.Rendering;
using Partsy.Engine.Scene;
using Partsy.Engine.UI;
using Partsy.Gameplay;

namespace Partsy.Tests.Gameplay;

/// <summary>
/// Every picture scattered on screens from 21:9 to tall ones: the picture lies whole on the screen, and the parts on
/// the screen, apart, and clear of the picture, the close button and the banner strip.
/// </summary>
public class ScatterLayoutTests : SceneRig
{
    private static readonly (int W, int H)[] Screens = [(1024, 768), (1280, 720), (1920, 800), (2560, 1080), (960, 720), (800, 480), (720, 1280), (600, 800)];

    /// <summary>
    /// Five packs with keys 0 to 4 give 25 cases.
    /// </summary>
    public static TheoryData<string, string> Pictures()
    {
        var data = new TheoryData<string, string>();
        foreach (var pack in new[] { "ships", "boats", "balloons", "hangGliders", "trains" })
        {
            for (int k = 0; k < 5; k++)
            {
                data.Add(pack, k.ToString());
            }
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Pictures))]
    public void Parts_lie_apart_on_the_screen_and_clear_of_the_picture_the_close_button_and_the_banner(string pack, string key)
    {
        foreach (var (w, h) in Screens)
        {
            for (int seed = 1; seed <= 2; seed++)
            {
                // Seeding comes before Open so that the scatter depends on it; at width 1024 the
                // seeds are 1055 and 1086.
                Rng.Init(seed * 31 + w);
                Open(pack, key, w, h);
                var at = $"{pack}/{key} on {w}x{h}";
                var item = Picture;
                // With a zone to spare, no two parts are forced to share one.
                Assert.True(item._zones.Length > item.Parts.Length, at);

                var view = Camera.Main!.WorldRect;
                var silhouette = item.Transform.Find("Picture/Silhouette")!.GameObject.GetComponent<SpriteRenderer>()!.Bounds;
                var close = WorldRectOf((RectTransform)Controller._closeBtn!.Transform);
                var banner = Controller._banner!.world;
                Assert.True(banner.Width > 0 && banner.YMax <= view.YMax + 1e-3f, at);
                Assert.True(silhouette.XMin >= view.XMin && silhouette.XMax <= view.XMax, $"{at}: the picture {silhouette} is cut by the screen {view}");

                var placed = new List<(string, Rect)>();
                foreach (var part in item.Parts)
                {
                    // The trimmed bounds let a part touch or overstep an edge by up to 0.02 units
                    // without failing.
                    var b = Shrink(part.Sprite.Bounds, 0.02f);
                    var what = $"{at}: {part.Name} at {b}";
                    Assert.True(b.XMin >= view.XMin && b.XMax <= view.XMax && b.YMin >= view.YMin && b.YMax <= view.YMax, what + " leaves the screen");
                    Assert.False(b.Overlaps(silhouette), what + " covers the picture");
                    Assert.False(b.Overlaps(close), what + " covers the close button");
                    Assert.False(b.Overlaps(banner), what + " covers the banner strip");
                    // Looks only at parts already checked, so each pair is compared once.
                    foreach (var (other, ob) in placed)
                    {
                        Assert.False(b.Overlaps(ob), what + " covers " + other);
                    }
                    placed.Add((part.Name, b));
                }
            }
        }
    }

    /// <summary>
    /// Trims all four sides, so a width of 1 shrunk by 0.02 becomes 0.96 around the same centre.
    /// </summary>
    private static Rect Shrink(Rect r, float by) => new(r.X + by, r.Y + by, r.Width - 2 * by, r.Height - 2 * by);

    private static Rect WorldRectOf(RectTransform rt)
    {
        var s = rt.ScreenRect;
        // Screen y grows downwards, so the rect's YMax is its lower edge and gives the minimum
        // corner in the world.
        var a = Camera.Main!.ScreenToWorldPoint(new Vector2(s.XMin, s.YMax));
        var b = Camera.Main!.ScreenToWorldPoint(new Vector2(s.XMax, s.YMin));
        return Rect.MinMax(a.X, a.Y, b.X, b.Y);
    }
}
