/*
 * Checks both sides of keeping the hit under a still pointer: changes that affect it are noticed,
 * and idle frames or irrelevant moves cause no new hit test. The first side builds a scene with
 * everything away from the pointer, lets it settle, makes one change and looks for the enter or
 * exit in the log. The second side uses a collider that counts its point tests and compares the
 * count before and after. The last two tests follow a button scrolled past the pointer and the
 * layout a canvas keeps. The pointer must not move during the step under test, since a move tests
 * again by itself.
 */
using System.Numerics;
using Partsy.Engine.Input;
using Partsy.Engine.Maths;
using Partsy.Engine.Physics2D;
using Partsy.Engine.Rendering;
using Partsy.Engine.Scene;
using Partsy.Engine.UI;

namespace Partsy.Engine.Tests.Input;

/// <summary>
/// The hit under a still pointer is kept between frames; every change that can bring something under it or take it
/// away must still be seen on the next frame.
/// </summary>
public class StillPointerTests
{
    // The camera shows 5 units above and below on 1280 × 720: the screen's centre is the world's origin.
    private static readonly Vector2 Centre = new(640, 360);

    /// <summary>A box collider that counts its point tests.</summary>
    private sealed class CountingBox : Collider2D
    {
        /// <summary>
        /// Tests compare this with an earlier reading; the absolute number depends on how often a
        /// frame tests and is not checked.
        /// </summary>
        public int Tests;

        protected override bool ContainsLocal(Vector2 local)
        {
            Tests++;
            return MathF.Abs(local.X) <= 0.5f && MathF.Abs(local.Y) <= 0.5f;
        }

        /// <summary>
        /// The same unit square as in the point test, so both descriptions of the shape agree.
        /// </summary>
        protected override Rect LocalBounds => new(-0.5f, -0.5f, 1, 1);
    }

    /// <summary>Moves its rectangle by a step every frame, like a carousel scrolling its pages.</summary>
    private sealed class Scroll : Behaviour
    {
        public Vector2 Step;
        /// <summary>
        /// Steps left to make. Setting it again restarts the scrolling from wherever the rectangle
        /// is.
        /// </summary>
        public int Frames;

        protected override void Update()
        {
            if (Frames-- > 0)
            {
                ((RectTransform)Transform).AnchoredPosition += Step;
            }
        }
    }

    /// <summary>
    /// The common start for the change cases: a box and a panel away from the centre, both logging
    /// to one list, and a pointer resting at the centre over nothing.
    /// </summary>
    private sealed class Scene
    {
        public readonly List<string> Log = new();
        public readonly PointerRig Rig = new();
        /// <summary>
        /// Field initialisers run from top to bottom, so this must stay below the rig, whose
        /// constructor resets the world.
        /// </summary>
        public readonly Camera Camera = PointerRig.AddCamera();
        public readonly GameObject Box;
        public readonly Canvas Canvas;
        public readonly Image Panel;

        public Scene()
        {
            // Both away from the centre at first.
            Box = new GameObject("Box");
            Box.Transform.Position = new Vector3(3, 0, 0);
            Box.AddComponent<BoxCollider2D>();
            Box.AddComponent<EventLog>().Log = Log;
            Canvas = PointerRig.AddCanvas();
            Panel = PointerRig.AddImage("Panel", Canvas.Transform, 0, 0, 100, 100);
            Panel.GameObject.AddComponent<EventLog>().Log = Log;
            // Lets the pointer settle on a miss, so that a later enter can come only from the
            // change under test.
            Rig.Script.Hold(Centre, false, 3);
            Rig.Play();
        }

        /// <summary>
        /// Holds the pointer with the button up, at the screen's centre if no place is given. Play
        /// adds one more frame after the script has run out.
        /// </summary>
        public void Still(int frames, Vector2? at = null)
        {
            Rig.Script.Hold(at ?? Centre, false, frames);
            Rig.Play();
        }
    }

    /// <summary>
    /// Each row names a case of the switch below and the log entry it should lead to. A row without
    /// a matching case would change nothing and fail the check at the end.
    /// </summary>
    public static TheoryData<string, string> Changes => new()
    {
        { "panel moved", "Panel:enter" },
        { "canvas moved", "Panel:enter" },
        { "box moved", "Box:enter" },
        { "box grown", "Box:enter" },
        { "camera moved", "Box:enter" },
        { "camera zoomed", "Box:enter" },
        { "screen resized", "Panel:enter" },
        { "raycast target on", "Panel:enter" },
        { "object shown", "Panel:enter" },
        { "collider enabled", "Box:enter" },
        { "object made", "Made:enter" },
        { "hit destroyed", "Box:exit" },
        { "raycast target off", "Panel:exit" },
        { "collider added to a moving decoration", "Decor:enter" },
        { "collider parented under a moving decoration", "Box:enter" },
        { "raycast target added to a moving strip", "Strip:enter" },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_change_under_a_still_pointer_is_seen_on_the_next_frame(string change, string heard)
    {
        var s = new Scene();
        // A case sets up its scene, lets it settle with Still where the setup itself is a change,
        // and makes the tested change last. Those that break share the final frame and check;
        // those that return do their own.
        switch (change)
        {
            case "panel moved":
                // The panel now spans 600 to 700 by 320 to 420, over the centre at (640, 360).
                s.Panel.RectTransform.AnchoredPosition = new Vector2(600, 320);
                break;
            case "canvas moved":
                // A camera-space canvas follows its camera; an overlay one is laid out again from the screen, so
                // move the panel's parent inside the canvas instead.
                var content = new GameObject("Content", s.Canvas.Transform).AddComponent<RectTransform>();
                content.AnchorMin = content.AnchorMax = content.Pivot = Vector2.Zero;
                s.Panel.Transform.SetParent(content, worldPositionStays: false);
                // Changing the parent is a change too; settling and clearing the log leaves only
                // the parent's move to be noticed.
                s.Still(1);
                s.Log.Clear();
                // The panel's own anchored position stays (0, 0); it comes under the pointer
                // through its parent alone.
                content.AnchoredPosition = new Vector2(600, 320);
                break;
            case "box moved":
                s.Box.Transform.Position = Vector3.Zero;
                break;
            case "box grown":
                // Seven wide around x 3 reaches from -0.5 to 6.5, which takes in the origin.
                s.Box.GetComponent<BoxCollider2D>()!.Size = new Vector2(7, 1);
                break;
            case "camera moved":
                s.Camera.Transform.Position = new Vector3(3, 0, -10);
                break;
            case "camera zoomed":
                // 1.5 units right of the centre at half-height 5 (72 pixels a unit); 3 units, on the box, at 10.
                s.Still(1, Centre + new Vector2(108, 0));
                s.Log.Clear();
                s.Camera.OrthographicSize = 10;
                // Stays on the same pixel as before the zoom. The shared step after the switch
                // would move the pointer back to the centre, so this case checks and returns here.
                s.Still(1, Centre + new Vector2(108, 0));
                Assert.Contains(heard, s.Log);
                return;
            case "screen resized":
                // The panel hangs from the canvas's lower-left corner: 100 pixels below the centre on a screen 720
                // high, under it once the screen is 100 pixels lower.
                s.Panel.RectTransform.AnchoredPosition = new Vector2(600, 220);
                s.Still(1);
                // The pointer's distance from the bottom drops from 720 - 360 = 360 to 620 - 360 =
                // 260, inside the panel's span of 220 to 320.
                s.Rig.Backend.ScreenHeight = 620;
                break;
            case "raycast target on":
                s.Panel.RaycastTarget = false;
                s.Panel.RectTransform.AnchoredPosition = new Vector2(600, 320);
                // Settles on a miss with the panel already in place, so that the flag is the only
                // thing that changes afterwards.
                s.Still(1);
                s.Panel.RaycastTarget = true;
                break;
            case "object shown":
                s.Panel.GameObject.SetActive(false);
                s.Panel.RectTransform.AnchoredPosition = new Vector2(600, 320);
                // The inactive panel is in place and missed first, which leaves its activation as
                // the only change.
                s.Still(1);
                s.Panel.GameObject.SetActive(true);
                break;
            case "collider enabled":
                s.Box.GetComponent<BoxCollider2D>()!.Enabled = false;
                s.Box.Transform.Position = Vector3.Zero;
                // As with the panel, the box is in place but not hit before its collider comes on.
                s.Still(1);
                s.Box.GetComponent<BoxCollider2D>()!.Enabled = true;
                break;
            case "object made":
                // Left at the origin, so it appears right under the pointer.
                var made = new GameObject("Made");
                made.AddComponent<BoxCollider2D>();
                made.AddComponent<EventLog>().Log = s.Log;
                break;
            case "hit destroyed":
                s.Box.Transform.Position = Vector3.Zero;
                // Makes the box the current hit first, so that destroying it leaves a kept target
                // to be dropped.
                s.Still(1);
                s.Log.Clear();
                // A destroyed box hears nothing more: the event system's target shows it is gone.
                EngineObject.Destroy(s.Box);
                s.Still(2);
                Assert.Null(EventSystem.CurrentTarget);
                return;
            case "collider added to a moving decoration":
                // The decoration's moves leave the hit alone until it holds something to hit.
                var decor = new GameObject("Decor");
                decor.Transform.Position = new Vector3(3, 1, 0);
                s.Still(1);
                decor.Transform.Position = new Vector3(3, 2, 0);
                s.Still(1);
                decor.AddComponent<BoxCollider2D>();
                decor.AddComponent<EventLog>().Log = s.Log;
                // Settles with the new collider still away from the pointer. The move that follows
                // must count although earlier moves of the same object did not.
                s.Still(1);
                decor.Transform.Position = Vector3.Zero;
                break;
            case "collider parented under a moving decoration":
                var holder = new GameObject("Holder");
                holder.Transform.Position = new Vector3(0, 3, 0);
                s.Still(1);
                holder.Transform.Position = new Vector3(0, 2, 0);
                s.Still(1);
                // The box keeps its world position (3, 0), so nothing comes under the pointer yet;
                // only the holder's later move carries it there.
                s.Box.Transform.SetParent(holder.Transform);
                s.Still(1);
                // The box, 3 right of the holder and 2 below it, comes onto the centre.
                holder.Transform.Position = new Vector3(-3, 2, 0);
                break;
            case "raycast target added to a moving strip":
                var strip = PointerRig.AddImage("Strip", s.Canvas.Transform, 0, 0, 100, 100);
                strip.RaycastTarget = false;
                strip.GameObject.AddComponent<EventLog>().Log = s.Log;
                strip.RectTransform.AnchoredPosition = new Vector2(10, 10);
                s.Still(1);
                strip.RaycastTarget = true;
                // The strip is now a target but lies at 10 to 110, so the pointer still misses it
                // until the move below.
                s.Still(1);
                strip.RectTransform.AnchoredPosition = new Vector2(600, 320);
                break;
            case "raycast target off":
                s.Panel.RectTransform.AnchoredPosition = new Vector2(600, 320);
                // Puts the panel under the pointer and logs its enter, so that switching the flag
                // off has something to exit.
                s.Still(1);
                s.Log.Clear();
                s.Panel.RaycastTarget = false;
                break;
        }
        s.Still(1);
        Assert.Contains(heard, s.Log);
    }

    [Fact]
    public void A_still_pointer_over_a_still_screen_tests_no_collider_again_and_hears_no_repeats()
    {
        var rig = new PointerRig();
        PointerRig.AddCamera();
        var log = new List<string>();
        var go = new GameObject("Counted");
        var box = go.AddComponent<CountingBox>();
        go.AddComponent<EventLog>().Log = log;

        rig.Script.Hold(Centre, false, 2);
        rig.Play();
        int tests = box.Tests;
        // Without this, a collider that was never tested would pass the equality below.
        Assert.True(tests > 0);

        rig.Script.Hold(Centre, false, 20);
        rig.Play();
        Assert.Equal(tests, box.Tests);
        Assert.Equal(new[] { "Counted:enter" }, log);

        // A move, a press and a change each test again.
        rig.Script.Hold(Centre + Vector2.One, false, 1);
        rig.Play();
        Assert.True(box.Tests > tests);
        tests = box.Tests;
        // The pointer is already on this pixel, so the new tests come from the press and not from
        // a move.
        rig.Tap(Centre + Vector2.One);
        Assert.True(box.Tests > tests);
        Assert.Equal(new[] { "Counted:enter", "Counted:down", "Counted:up", "Counted:click" }, log);
        tests = box.Tests;
        // A shift of 0.1 keeps the box under the pointer: a change must test again even if the hit
        // turns out the same.
        go.Transform.Position = new Vector3(0.1f, 0, 0);
        rig.Frames(1);
        Assert.True(box.Tests > tests);
    }

    [Fact]
    public void Moves_of_branches_with_nothing_to_hit_leave_the_hit_under_a_still_pointer()
    {
        var rig = new PointerRig();
        PointerRig.AddCamera();
        var go = new GameObject("Counted");
        var box = go.AddComponent<CountingBox>();
        // A child of the object with the collider. Scaling it cannot move the parent's collider,
        // so its changes must not count for hits.
        var decor = new GameObject("Decor", go.Transform);
        var canvas = PointerRig.AddCanvas();
        var strip = PointerRig.AddImage("Strip", canvas.Transform, 0, 0, 100, 100);
        // Keeps the strip out of hit testing, so its moves cannot alter what the pointer is over.
        strip.RaycastTarget = false;
        rig.Script.Hold(Centre, false, 2);
        rig.Play();
        int tests = box.Tests;

        // A strip drifting and growing on the canvas and a child with no collider scaling, every frame.
        int hits = WorldChanges.HitCount;
        for (int i = 1; i <= 10; i++)
        {
            strip.RectTransform.AnchoredPosition = new Vector2(i * 10, 0);
            // Size is changed along with position, since either could bring a real target under
            // the pointer.
            strip.RectTransform.SizeDelta = new Vector2(100 + i, 100);
            decor.Transform.LocalScale = new Vector3(i, i, 1);
            rig.Frames(1);
        }
        Assert.Equal(tests, box.Tests);
        // Checks the cause as well as the effect: these moves are not even counted as changes that
        // could alter a hit.
        Assert.Equal(hits, WorldChanges.HitCount);

        // The decoration's parent holds the collider: its move tests again.
        go.Transform.Position = new Vector3(0.1f, 0, 0);
        rig.Frames(1);
        Assert.True(box.Tests > tests);
    }

    [Fact]
    public void A_button_scrolled_under_a_still_pointer_is_highlighted()
    {
        var rig = new PointerRig();
        var canvas = PointerRig.AddCanvas();
        var content = new GameObject("Content", canvas.Transform).AddComponent<RectTransform>();
        content.AnchorMin = content.AnchorMax = content.Pivot = Vector2.Zero;
        // Starts at x 0 to 100, at a height that already includes the centre, so sliding right is
        // enough to bring it under the pointer.
        var image = PointerRig.AddImage("Button", content, 0, 320, 100, 100);
        var button = image.GameObject.AddComponent<Button>();
        rig.Script.Hold(Centre, false, 2);
        rig.Play();
        Assert.Equal(SelectionState.Normal, button.CurrentState);

        // The page slides right under the still pointer in steps of 60 pixels, from Update.
        var scroll = content.GameObject.AddComponent<Scroll>();
        scroll.Step = new Vector2(60, 0);
        scroll.Frames = 10;
        // Input is processed before Update within a frame, so the last step is seen one frame
        // later, in the extra frame that Play adds.
        rig.Script.Hold(Centre, false, 10);
        rig.Play();
        // Ten steps of 60 put the button at 600 to 700, around the pointer's x of 640.
        Assert.Equal(600f, content.AnchoredPosition.X);
        Assert.Equal(SelectionState.Highlighted, button.CurrentState);

        // Three more steps bring it to 780, past the pointer, so the highlight must go again
        // without a pointer move.
        scroll.Frames = 3;
        rig.Script.Hold(Centre, false, 4);
        rig.Play();
        Assert.Equal(SelectionState.Normal, button.CurrentState);
    }

    [Fact]
    public void A_canvas_keeps_its_layout_until_the_screen_or_the_world_changes()
    {
        var rig = new PointerRig();
        var canvas = PointerRig.AddCanvas();
        var scaler = canvas.GameObject.AddComponent<CanvasScaler>();
        rig.Frames(1);
        Assert.Equal(new Vector2(1280, 720), canvas.RectTransform.SizeDelta);

        rig.Backend.ScreenWidth = 640;
        // The new width is picked up by the next frame; the height stays at 720.
        rig.Frames(1);
        Assert.Equal(new Vector2(640, 720), canvas.RectTransform.SizeDelta);

        scaler.ScaleFactor = 2;
        // Read without a frame in between, so a new scale must show at once: 640 / 2 by 720 / 2.
        Assert.Equal(new Vector2(320, 360), canvas.RectTransform.SizeDelta);

        // Moved by hand, the canvas is put back on the next frame.
        canvas.Transform.Position = new Vector3(5, 5, 0);
        rig.Frames(1);
        // The middle of the 640 × 720 screen in pixels. It equals the size above only because the
        // scale factor is 2.
        Assert.Equal(new Vector3(320, 360, 0), canvas.Transform.Position);
    }
}
