/*
 * Drives a horizontal scroll view with scripted drags and direct position changes, and checks
 * inertia, normalised position and edge behaviour. The shared builder makes the canvas, the view,
 * its wide content and an event log, and runs one frame before handing them over. Tests then step
 * frames by hand, because the state just before release, just after it and at rest must be read
 * separately.
 */
using System.Numerics;
using Partsy.Engine.Scene;
using Partsy.Engine.Tests.Input;
using Partsy.Engine.UI;

namespace Partsy.Engine.Tests.UI;

public class ScrollRectTests
{
    /// <summary>A 1000 × 500 view at (140, 110) of the screen (y up) with 3000-wide content starting at its left edge.</summary>
    private static (PointerRig Rig, ScrollRect Scroll, RectTransform Content, List<string> Log) Build()
    {
        var rig = new PointerRig();
        var canvas = PointerRig.AddCanvas();
        var view = PointerRig.AddImage("View", canvas.Transform, 140, 110, 1000, 500);
        var content = new GameObject("Content", view.Transform).AddComponent<RectTransform>();
        // Anchor and pivot both sit on the view's left edge, so the anchored x is 0 at the start
        // and 1000 − 3000 = −2000 at the far end.
        content.AnchorMin = content.AnchorMax = new Vector2(0, 0.5f);
        content.Pivot = new Vector2(0, 0.5f);
        content.SizeDelta = new Vector2(3000, 500);
        content.AnchoredPosition = Vector2.Zero;
        var scroll = view.GameObject.AddComponent<ScrollRect>();
        scroll.Content = content;
        scroll.Vertical = false;
        var log = new List<string>();
        view.GameObject.AddComponent<EventLog>().Log = log;
        rig.Frames(1);
        return (rig, scroll, content, log);
    }

    [Fact]
    public void A_throw_keeps_moving_and_slows_by_the_deceleration_rate()
    {
        var (rig, scroll, content, log) = Build();

        rig.Script.Drag(new Vector2(1000, 360), new Vector2(700, 360), frames: 10, holdAtEnd: 0);
        // Stopping with two scripted steps left reads the content while the drag is still held: it
        // has followed the pointer by the full 300 pixels.
        while (rig.Script.Pending > 2)
        {
            rig.Frames(1);
        }
        Assert.Equal(-300f, content.AnchoredPosition.X, 3);
        Assert.Equal(0f, content.AnchoredPosition.Y);
        rig.Frames(2); // released
        Assert.False(scroll.IsDragging);

        float v0 = scroll.Velocity.X;
        Assert.True(v0 < -1000, $"velocity {v0}");
        float x0 = content.AnchoredPosition.X;
        rig.Frames(1);
        float v1 = scroll.Velocity.X;
        // One frame lasts 1/60 s, so the velocity shrinks by the rate raised to 1/60. The next
        // check shows that the content moves by the reduced velocity, not the earlier one.
        Assert.Equal(MathF.Pow(scroll.DecelerationRate, 1 / 60f), v1 / v0, 4);
        Assert.Equal(x0 + v1 / 60f, content.AnchoredPosition.X, 2);

        rig.Frames(600);
        Assert.Equal(0f, scroll.Velocity.X);
        float rest = content.AnchoredPosition.X;
        rig.Frames(5);
        Assert.Equal(rest, content.AnchoredPosition.X);
        // Resting beyond −300 proves that the content moved on after release, and −2000 is where
        // the hidden width ends.
        Assert.InRange(rest, -2000f, -301f);

        // A game behaviour on the scroll view heard the same drag.
        Assert.Equal(1, log.Count(s => s == "View:begin"));
        Assert.Equal(1, log.Count(s => s == "View:end"));
        Assert.True(log.Count(s => s == "View:drag") >= 9);
    }

    [Fact]
    public void Normalized_position_maps_the_hidden_width_and_stops_the_motion()
    {
        var (rig, scroll, content, _) = Build();
        var seen = new List<float>();
        scroll.OnValueChanged.AddListener(v => seen.Add(v.X));
        Assert.Equal(0f, scroll.HorizontalNormalizedPosition);

        scroll.Velocity = new Vector2(-500, 0);
        // Half of the hidden 2000 is −1000. Setting the position also clears the velocity, which
        // would otherwise carry the content away from it.
        scroll.HorizontalNormalizedPosition = 0.5f;
        Assert.Equal(-1000f, content.AnchoredPosition.X, 3);
        Assert.Equal(Vector2.Zero, scroll.Velocity);
        Assert.Equal(0.5f, scroll.NormalizedPosition.X, 5);

        scroll.HorizontalNormalizedPosition = 1f;
        Assert.Equal(-2000f, content.AnchoredPosition.X, 3);
        rig.Frames(1);
        // Two positions were set before the frame, yet the listener heard one value, the last:
        // changes are reported by the frame, not by the setter.
        Assert.Equal(new[] { 1f }, seen);

        // Past the end the position reads beyond 1 (an over-pull), and the elastic edge brings it back.
        content.AnchoredPosition = new Vector2(-2300, 0);
        // The value is not clamped: 2300 / 2000 = 1.15.
        Assert.Equal(1.15f, scroll.HorizontalNormalizedPosition, 4);
        rig.Frames(90);
        Assert.Equal(1f, scroll.HorizontalNormalizedPosition, 2);
    }

    [Fact]
    public void Pulling_past_the_edge_gives_less_than_the_pointer_and_springs_back()
    {
        var (rig, scroll, content, _) = Build();

        rig.Script.Drag(new Vector2(400, 360), new Vector2(600, 360), frames: 8, holdAtEnd: 0);
        while (rig.Script.Pending > 2)
        {
            rig.Frames(1);
        }
        // The pointer went 200 pixels past the edge, so a value strictly between shows that the
        // pull is resisted but not blocked.
        float pulled = content.AnchoredPosition.X;
        Assert.InRange(pulled, 1f, 199f);

        rig.Frames(120);
        Assert.Equal(0f, content.AnchoredPosition.X, 1);

        // Clamped content does not go past the edge at all.
        scroll.MovementType = MovementType.Clamped;
        rig.Drag(new Vector2(400, 360), new Vector2(600, 360), frames: 8);
        Assert.Equal(0f, content.AnchoredPosition.X, 3);
    }
}
