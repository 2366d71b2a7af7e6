using System.Numerics;
using Partsy.Engine.Maths;
using Partsy.Engine.UI;
using Partsy.Menus;

namespace Partsy.Autoplay;

/// <summary>What a child does with a menu carousel: throws it, steps it with the arrows, taps what stands in the centre.</summary>
internal static class MenuPlay
{
    /// <summary>True while the carousel is still moving by itself (a throw, a snap or a glide).</summary>
    public static bool Moving(UnlimitedScroll scroll) => scroll.state != StateOfMove.NotMove || scroll.btnScroll || scroll.drag;

    /// <summary>A quick swipe across the middle of the screen, released while still moving, so the ring flies on.</summary>
    public static void Throw(AutoplayContext ctx)
    {
        var size = AutoplayContext.ScreenSize;
        bool toLeft = Rng.Value < 0.5f;
        float y = size.Y * Rng.Range(0.42f, 0.58f);
        float reach = size.X * Rng.Range(0.25f, 0.45f);
        float x0 = size.X * 0.5f + (toLeft ? reach / 2 : -reach / 2);
        var from = new Vector2(x0, y);
        var to = new Vector2(x0 + (toLeft ? -reach : reach), y + Rng.Range(-30f, 30f));
        ctx.Script.Drag(from, to, Rng.Range(6, 12), holdAtEnd: 0);
        ctx.Wait(Rng.Range(20, 50));
    }

    /// <summary>A slow drag that stops before letting go: the ring follows the finger and then settles.</summary>
    public static void SlowDrag(AutoplayContext ctx)
    {
        var size = AutoplayContext.ScreenSize;
        float y = size.Y * 0.5f;
        float dx = size.X * Rng.Range(-0.3f, 0.3f);
        ctx.Drag(new Vector2(size.X * 0.5f, y), new Vector2(size.X * 0.5f + dx, y + Rng.Range(-40f, 40f)), Rng.Range(30, 60));
        ctx.Wait(Rng.Range(10, 30));
    }

    /// <summary>Taps the left or the right arrow.</summary>
    public static bool Step(AutoplayContext ctx, UnlimitedScroll scroll, bool right)
    {
        var btn = right ? scroll.rightButton : scroll.leftButton;
        if (!ctx.Tap(btn))
        {
            return false;
        }
        ctx.Wait(Rng.Range(15, 40));
        return true;
    }

    /// <summary>The entry standing in the centre once the carousel rests.</summary>
    public static RectTransform? Centred(UnlimitedScroll scroll) => scroll.Count == 0 ? null : scroll[scroll.NearestToCentre()];

    /// <summary>Taps an entry's picture.</summary>
    public static bool TapEntry(AutoplayContext ctx, RectTransform? entry)
    {
        if (entry is null)
        {
            return false;
        }
        var picture = entry.Find("Picture") as RectTransform ?? entry;
        ctx.Script.Tap(AutoplayContext.ScreenOf(picture) + AutoplayContext.Jitter(40), Rng.Range(3, 8));
        ctx.Wait(10);
        return true;
    }

    /// <summary>Ring steps from the centred entry to the target, signed (positive: the target lies to the right).</summary>
    public static int StepsTo(UnlimitedScroll scroll, int from, int target)
    {
        int n = scroll.Count;
        int right = ((target - from) % n + n) % n;
        return right <= n / 2 ? right : right - n;
    }
}
