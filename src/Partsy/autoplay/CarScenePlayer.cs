using System.Numerics;
using Partsy.Core;
using Partsy.Engine.Maths;
using Partsy.Engine.Scene;
using Partsy.Engine.UI;
using Partsy.PrizeCars;

namespace Partsy.Autoplay;

/// <summary>
/// Plays the garage: taps cars to bring them forward and taps the tint to send them back, pages with the arrows
/// and with flings, and after a while leaves with the play button.
/// </summary>
public sealed class CarScenePlayer : IScenePlayer
{
    private int _actions;

    public string Scene => SceneNames.CarScene;

    public void Plan(AutoplayContext ctx)
    {
        if (ctx.PlansInScene == 0)
        {
            _actions = 0;
        }
        var garage = GameObject.FindObjectOfType<CarSceneController>();
        var pager = GameObject.FindObjectOfType<PageController>();
        var present = GameObject.FindObjectOfType<MoveCarAnim>();
        if (garage is null || pager is null || present is null || !garage.Loaded || garage._progressPane?.GameObject.ActiveSelf == true)
        {
            ctx.Wait(20);
            return;
        }
        if (present.IsPresenting)
        {
            // Admire the car, then tap the dark background beside it (the car itself sits in the middle).
            ctx.Wait(Rng.Range(70, 120));
            ctx.Script.Tap(BackgroundBesideTheCar());
            ctx.Wait(45);
            return;
        }
        if (pager.StateMove != State.stop || pager._scrollCars?.State != state.stop)
        {
            ctx.Wait(15);
            return;
        }
        _actions++;
        if (_actions > 7)
        {
            ctx.Tap(pager._playBtn);
            ctx.Wait(60);
            return;
        }
        switch (_actions % 3)
        {
            case 1:
                if (!TapVisibleCar(ctx, garage))
                {
                    ctx.Wait(20);
                }
                break;
            case 2:
                Page(ctx, pager, arrows: true);
                break;
            default:
                Page(ctx, pager, arrows: false);
                break;
        }
        ctx.Wait(Rng.Range(30, 60));
    }

    /// <summary>A point on the dark background left of the car that no button covers (the other-game button stands there too).</summary>
    private static Vector2 BackgroundBesideTheCar()
    {
        var size = AutoplayContext.ScreenSize;
        // The tint that sends the car back is itself a button over the whole screen: only smaller ones are avoided.
        var buttons = GameObject.FindObjectsOfType<Button>()
            .Where(b => b.Transform is RectTransform rt && rt.ScreenRect.Width * rt.ScreenRect.Height < 0.5f * size.X * size.Y)
            .ToList();
        var point = Vector2.Zero;
        for (int attempt = 0; attempt < 12; attempt++)
        {
            point = new Vector2(size.X * Rng.Range(0.04f, 0.2f), size.Y * Rng.Range(0.15f, 0.85f));
            if (!buttons.Any(b => b.Transform is RectTransform rt && Inflated(rt.ScreenRect, 16).Contains(point)))
            {
                break;
            }
        }
        return point;
    }

    private static Rect Inflated(Rect r, float by) => new(r.X - by, r.Y - by, r.Width + 2 * by, r.Height + 2 * by);

    private static bool TapVisibleCar(AutoplayContext ctx, CarSceneController garage)
    {
        var screen = AutoplayContext.ScreenSize;
        var visible = new List<CarBtn>();
        foreach (var c in garage._cars)
        {
            if (c is null)
            {
                continue;
            }
            var centre = AutoplayContext.ScreenOf(c.Rect);
            if (c.Interactable && centre.X > 40 && centre.X < screen.X - 40)
            {
                visible.Add(c);
            }
        }
        if (visible.Count == 0)
        {
            return false;
        }
        return ctx.Tap(visible[Rng.Range(0, visible.Count)]);
    }

    /// <summary>Turns a page with an arrow, or flings the pages (back towards the start from the last page).</summary>
    private static void Page(AutoplayContext ctx, PageController pager, bool arrows)
    {
        bool forward = pager.curr < pager._countFrames - 1;
        if (pager._countFrames <= 1)
        {
            ctx.Wait(10);
            return;
        }
        if (arrows)
        {
            ctx.Tap(forward ? pager._rightBtn : pager._leftBtn);
            return;
        }
        var size = AutoplayContext.ScreenSize;
        float y = size.Y * 0.52f;
        var a = new Vector2(size.X * 0.72f, y);
        var b = new Vector2(size.X * 0.3f, y);
        // A quick straight swipe, so the pages keep going for a moment after the finger lifts.
        ctx.Script.Drag(forward ? a : b, forward ? b : a, 7);
    }
}
