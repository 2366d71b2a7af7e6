/*
 * Drives scripted taps, drags and hovers through the pointer rig's frame loop and checks which
 * objects hear which events, and in what order. Scene objects carry logging behaviours that write
 * into one shared list, so comparing that list checks receiver and order together. Building a
 * PointerRig resets the world, so a test makes its rig first, then the camera if it has world
 * colliders, then the objects. The edge cases at the end hand a filled InputFrame straight to
 * InputSystem.Process, which lets them put several button changes into a single frame.
 */
using System.Numerics;
using Partsy.Engine.Input;
using Partsy.Engine.Physics2D;
using Partsy.Engine.Rendering;
using Partsy.Engine.Scene;
using Partsy.Engine.UI;

namespace Partsy.Engine.Tests.Input;

public class EventRoutingTests
{
    // With a camera of half-height 5 on a 1280 × 720 screen, one world unit is 72 pixels and the origin is (640, 360).
    private static readonly Vector2 Centre = new(640, 360);

    /// <summary>
    /// Needs a main camera in the world already. The result is in pixels with y down: (-3, 2)
    /// becomes (640 - 216, 360 - 144) = (424, 216).
    /// </summary>
    private static Vector2 Screen(float x, float y) => Camera.Main!.WorldToScreenPoint(new Vector3(x, y, 0));

    /// <summary>
    /// Makes a square collider centred on the given point, with a log beside it so that the object
    /// handles its own events. The default size of 1 covers 72 × 72 pixels under the test camera.
    /// </summary>
    private static GameObject Box(string name, Vector3 at, List<string> log, float size = 1f, Transform? parent = null)
    {
        var go = new GameObject(name, parent);
        go.Transform.Position = at;
        go.AddComponent<BoxCollider2D>().Size = new Vector2(size, size);
        go.AddComponent<EventLog>().Log = log;
        return go;
    }

    [Fact]
    public void Topmost_UI_element_takes_the_press_before_the_world()
    {
        var rig = new PointerRig();
        PointerRig.AddCamera();
        var log = new List<string>();
        Box("World", Vector3.Zero, log, 2f);
        // A canvas drawn over the others, created first so that creation order alone would not put it on top.
        var top = PointerRig.AddCanvas("Top", sortingOrder: 1);
        // Spans 500 to 550 on both axes, clear of the centre, so the first two taps pass it by
        // although its canvas is on top.
        var c = PointerRig.AddImage("C", top.Transform, 500, 500, 50, 50);
        c.GameObject.AddComponent<EventLog>().Log = log;
        var canvas = PointerRig.AddCanvas();
        var a = PointerRig.AddImage("A", canvas.Transform, 600, 320, 100, 100);
        // A and B both cover the centre; B is the later sibling and so lies in front.
        var b = PointerRig.AddImage("B", canvas.Transform, 620, 340, 100, 100);
        a.GameObject.AddComponent<EventLog>().Log = log;
        b.GameObject.AddComponent<EventLog>().Log = log;

        rig.Tap(Centre);
        Assert.Equal(new[] { "B:down", "B:up", "B:click" }, EventLog.Presses(log));

        log.Clear();
        // B stays visible and active; only its part in hit testing ends, which lets the press
        // through to A behind it.
        b.RaycastTarget = false;
        rig.Tap(Centre);
        Assert.Equal(new[] { "A:down", "A:up", "A:click" }, EventLog.Presses(log));

        log.Clear();
        // Now spans 610 to 660 by 330 to 380, over the centre, where the higher sorting order of
        // its canvas beats A.
        c.RectTransform.AnchoredPosition = new Vector2(610, 330);
        rig.Tap(Centre);
        Assert.Equal(new[] { "C:down", "C:up", "C:click" }, EventLog.Presses(log));

        log.Clear();
        // With both canvases off, the world box that lay under the centre throughout is all that
        // is left to hit.
        top.GameObject.SetActive(false);
        canvas.GameObject.SetActive(false);
        // Press and release are queued separately so that IsPointerOverUI can be read while the
        // pointer is down on the world box.
        rig.Script.Hold(Centre, true, 1);
        rig.Frames(1);
        Assert.False(EventSystem.IsPointerOverUI);
        rig.Script.Hold(Centre, false, 1);
        rig.Play();
        Assert.Equal(new[] { "World:down", "World:up", "World:click" }, EventLog.Presses(log));
    }

    /// <summary>
    /// The layer decides first, then the order within it, then the depth, where the smaller z wins:
    /// "0 3 9" against "0 3 2" ties on the first two and goes to B at z 2. "none" is a collider
    /// with no renderable beside it, which loses even to layer -5.
    /// </summary>
    public static TheoryData<string, string, string> Orders => new()
    {
        // layer order depth of A | of B | winner
        { "1 0 0", "0 5 0", "A" },
        { "0 2 0", "0 1 0", "A" },
        { "0 0 1", "0 0 -1", "B" },
        { "-5 0 0", "none", "A" },
        { "0 3 9", "0 3 2", "B" },
    };

    [Theory]
    [MemberData(nameof(Orders))]
    public void World_colliders_are_ordered_like_the_renderer(string a, string b, string winner)
    {
        // Each pair is built in both creation orders, so a winner that merely came from being made
        // first or last would fail one of the passes. The new rig clears the previous pass's
        // objects.
        foreach (bool aFirst in new[] { true, false })
        {
            var rig = new PointerRig();
            PointerRig.AddCamera();
            var log = new List<string>();
            if (aFirst)
            {
                Make("A", a, log);
                Make("B", b, log);
            }
            else
            {
                Make("B", b, log);
                Make("A", a, log);
            }
            rig.Tap(Centre);
            Assert.Equal(new[] { $"{winner}:down", $"{winner}:up", $"{winner}:click" }, EventLog.Presses(log));
        }

        static void Make(string name, string keys, List<string> log)
        {
            var parts = keys.Split(' ');
            // "none" splits into a single part, so it gets z 0 here and no SortKey below.
            var go = Box(name, new Vector3(0, 0, parts.Length == 3 ? float.Parse(parts[2]) : 0), log);
            if (keys != "none")
            {
                var k = go.AddComponent<SortKey>();
                k.SortingLayerValue = int.Parse(parts[0]);
                k.SortingOrder = int.Parse(parts[1]);
            }
        }
    }

    [Fact]
    public void Events_bubble_to_the_nearest_ancestor_with_an_enabled_handler()
    {
        var rig = new PointerRig();
        PointerRig.AddCamera();
        var log = new List<string>();
        var grand = new GameObject("Grand");
        grand.AddComponent<EventLog>().Log = log;
        // The child has the only collider but no handler, so a hit on it must look upwards. Parent
        // and Grand could both take the events, yet only the nearer one may log them.
        var parent = new GameObject("Parent", grand.Transform);
        var parentLog = parent.AddComponent<EventLog>();
        parentLog.Log = log;
        var child = new GameObject("Child", parent.Transform);
        child.AddComponent<BoxCollider2D>();

        rig.Tap(Centre);
        Assert.Equal(new[] { "Parent:down", "Parent:up", "Parent:click" }, EventLog.Presses(log));

        // A disabled handler does not stop the search: the next enabled one up takes the events.
        log.Clear();
        parentLog.Enabled = false;
        rig.Tap(Centre);
        Assert.Equal(new[] { "Grand:down", "Grand:up", "Grand:click" }, EventLog.Presses(log));
    }

    [Fact]
    public void Drag_stays_with_the_pressed_object_after_the_pointer_leaves_it()
    {
        var rig = new PointerRig();
        PointerRig.AddCamera();
        var log = new List<string>();
        Box("Part", Vector3.Zero, log);
        // Spans x 3.5 to 4.5, so the drag to (4, 0) ends in its middle.
        Box("Other", new Vector3(4, 0, 0), log);

        rig.Drag(Screen(0, 0), Screen(4, 0), frames: 6);

        var presses = EventLog.Presses(log);
        // Presses drops enter and exit, so Other may still be hovered; it must not take part in
        // the press or the drag.
        Assert.DoesNotContain(presses, s => s.StartsWith("Other"));
        Assert.Equal("Part:down", presses[0]);
        Assert.Equal("Part:begin", presses[1]);
        Assert.Equal(6, presses.Count(s => s == "Part:drag"));
        // Released over another object: no click, and the drag ends after the release.
        Assert.Equal(new[] { "Part:up", "Part:end" }, presses.Skip(presses.Count - 2));
    }

    [Fact]
    public void A_following_object_ends_under_the_pointer()
    {
        var rig = new PointerRig();
        PointerRig.AddCamera();
        var log = new List<string>();
        // A depth other than 0 shows that following changes x and y alone.
        var part = Box("Part", new Vector3(0, 0, 3), log);
        part.GetComponent<EventLog>()!.Follow = true;

        // The drag starts at the box's centre, so putting the object at the pointer's world
        // position causes no jump.
        rig.Drag(Screen(0, 0), Screen(-3, 2), frames: 8);

        var p = part.Transform.Position;
        Assert.Equal(-3f, p.X, 3);
        Assert.Equal(2f, p.Y, 3);
        Assert.Equal(3f, p.Z);
        // It stayed under the pointer, so the release over it is a click too.
        Assert.Contains("Part:click", log);
    }

    /// <summary>Takes presses and clicks but not drags, like a button.</summary>
    private sealed class ClickLog : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
    {
        /// <summary>
        /// With no drag handler here, the search for one goes on up to the parent that has it.
        /// </summary>
        public List<string> Log { get; set; } = new();
        public void OnPointerDown(PointerEventData e) => Log.Add($"{Name}:down");
        public void OnPointerUp(PointerEventData e) => Log.Add($"{Name}:up");
        public void OnPointerClick(PointerEventData e) => Log.Add($"{Name}:click");
    }

    /// <summary>
    /// The threshold lies somewhere between 3 and 20 pixels. In the long case "Button:up" comes
    /// right after the scroller's begin and no click follows, although the pointer is still over
    /// the button when it is released.
    /// </summary>
    public static TheoryData<float, string[]> Moves => new()
    {
        // Below the threshold the press is a click on the button and the scroller never hears of it.
        { 3f, new[] { "Button:down", "Button:up", "Button:click" } },
        // Past it the scroller takes the drag and the button's press is cancelled at once.
        { 20f, new[] { "Button:down", "Scroller:begin", "Button:up", "Scroller:drag", "Scroller:drag", "Scroller:drag", "Scroller:drag", "Scroller:end" } },
    };

    [Theory]
    [MemberData(nameof(Moves))]
    public void A_drag_past_the_threshold_takes_the_press_from_a_button(float distance, string[] expected)
    {
        var rig = new PointerRig();
        var log = new List<string>();
        var canvas = PointerRig.AddCanvas();
        // Fills the screen and handles presses too, but the button is its child and the nearer
        // handler, so the press goes to the button and only the drag reaches the scroller.
        var scroller = PointerRig.AddImage("Scroller", canvas.Transform, 0, 0, 1280, 720);
        scroller.GameObject.AddComponent<EventLog>().Log = log;
        var button = PointerRig.AddImage("Button", scroller.Transform, 600, 300, 200, 200);
        button.GameObject.AddComponent<ClickLog>().Log = log;

        // Both distances end inside the button, which spans x 600 to 800, so leaving it cannot be
        // the reason for a missing click.
        rig.Drag(Centre, Centre + new Vector2(distance, 0), frames: 4);

        Assert.Equal(expected, EventLog.Presses(log));
    }

    [Fact]
    public void An_object_handling_both_drag_and_click_is_clicked_when_released_over_it()
    {
        var rig = new PointerRig();
        PointerRig.AddCamera();
        var log = new List<string>();
        // Three units are 216 pixels, 108 to each side of the centre, so a release 40 pixels away
        // is still over the box. Press and drag belong to one object here, so the drag does not
        // cancel the press, and the click comes between the release and the end of the drag.
        Box("Part", Vector3.Zero, log, size: 3f);

        rig.Drag(Centre, Centre + new Vector2(40, 0), frames: 4);

        Assert.Equal(
            new[] { "Part:down", "Part:begin", "Part:drag", "Part:drag", "Part:drag", "Part:drag", "Part:up", "Part:click", "Part:end" },
            EventLog.Presses(log));
    }

    /// <summary>Turns itself off at its first drag, as a part does when it snaps into place.</summary>
    private sealed class SnapOnDrag : Behaviour, IPointerDownHandler, IDragHandler, IEndDragHandler, IPointerUpHandler
    {
        /// <summary>
        /// Release and end of drag are logged as well, so that a call arriving after the behaviour
        /// went off would show up.
        /// </summary>
        public List<string> Log { get; set; } = new();
        public void OnPointerDown(PointerEventData e) => Log.Add("down");
        public void OnPointerUp(PointerEventData e) => Log.Add("up");
        public void OnEndDrag(PointerEventData e) => Log.Add("end");

        public void OnDrag(PointerEventData e)
        {
            Log.Add("drag");
            // Goes off in the middle of the drag, while it is both the pressed and the dragged
            // object.
            Enabled = false;
        }
    }

    [Fact]
    public void Disabled_behaviours_and_inactive_objects_get_nothing()
    {
        var rig = new PointerRig();
        PointerRig.AddCamera();
        var log = new List<string>();
        var part = new GameObject("Part");
        part.AddComponent<BoxCollider2D>();
        part.AddComponent<SnapOnDrag>().Log = log;

        // Four more drag frames and the release follow the first drag, and none of them may reach
        // the disabled behaviour.
        rig.Drag(Centre, Centre + new Vector2(60, 0), frames: 5);
        Assert.Equal(new[] { "down", "drag" }, log);

        // A disabled behaviour is not pressed at all, and an inactive object is not hit.
        log.Clear();
        rig.Tap(Centre);
        Assert.Empty(log);

        var hidden = new List<string>();
        // The log is enabled but its object is not, so this tests the inactive object apart from
        // the disabled behaviour above.
        Box("Hidden", Vector3.Zero, hidden).SetActive(false);
        rig.Tap(Centre);
        Assert.Empty(hidden);
    }

    [Fact]
    public void Enter_and_exit_follow_the_hover()
    {
        var rig = new PointerRig();
        PointerRig.AddCamera();
        var log = new List<string>();
        var outer = Box("Outer", Vector3.Zero, log, size: 4f);
        // Both boxes lie at z 0, so the sort key is what puts the inner one in front where they
        // overlap.
        Box("Inner", Vector3.Zero, log, size: 1f, parent: outer.Transform).AddComponent<SortKey>().SortingOrder = 1;

        rig.Script.Hold(Screen(1.5f, 0), false, 1); // over the outer box only
        rig.Script.Hold(Screen(0, 0), false, 1);    // over the inner one, a child of the outer
        rig.Script.Hold(Screen(8, 0), false, 1);    // over nothing
        rig.Play();

        // Going from parent to child is not leaving the parent: Outer gets no exit and no second
        // enter. When the pointer leaves both, the child hears its exit first.
        Assert.Equal(new[] { "Outer:enter", "Inner:enter", "Inner:exit", "Outer:exit" }, log);
    }
}

/// <summary>
/// Checks that button changes which fall between two frames are replayed one by one, not lost by
/// comparing only the state at each frame.
/// </summary>
public class OneFrameEdgeTests
{
    private static readonly Vector2 Centre = new(640, 360);

    /// <summary>
    /// In the edge list true is the button going down and false going up. In the second row a held
    /// button goes up and down again: the states before and after are equal, yet the box hears the
    /// release, the click and the new press.
    /// </summary>
    public static TheoryData<bool, bool[], bool, string[]> Cases => new()
    {
        // was held, the button's changes since the last frame, held now, what the box hears
        { false, [true, false], false, ["B:down", "B:up", "B:click"] },
        { true, [false, true], true, ["B:up", "B:click", "B:down"] },
        { false, [true], true, ["B:down"] },
        // A source that reports only the state: a release seen as the state going up.
        { true, [], false, ["B:up", "B:click"] },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_press_and_release_between_two_frames_are_both_delivered_in_order(bool wasHeld, bool[] edges, bool heldNow, string[] expected)
    {
        var rig = new PointerRig();
        PointerRig.AddCamera();
        var log = new List<string>();
        var box = new GameObject("B");
        box.AddComponent<BoxCollider2D>().Size = new Vector2(2, 2);
        box.AddComponent<EventLog>().Log = log;
        // Brings the pointer over the box in the starting state. Clearing the log then drops the
        // enter and, where the button was held, the first press.
        rig.Script.Hold(Centre, wasHeld, 1);
        rig.Frames(1);
        log.Clear();

        // Filled by hand because the test needs the edge list and the final state set
        // independently of each other.
        var frame = new InputFrame { HasPointer = true, Pointer = Centre, PointerHeld = heldNow };
        frame.PointerEdges.AddRange(edges);
        InputSystem.Process(frame);

        Assert.Equal(expected, EventLog.Presses(log));
        Assert.Equal(heldNow, Pointer.Held);
    }

    [Fact]
    public void A_one_frame_click_from_the_script_clicks_a_button()
    {
        var rig = new PointerRig();
        PointerRig.AddCamera();
        var canvas = PointerRig.AddCanvas();
        var image = PointerRig.AddImage("Btn", canvas.Transform, 600, 320, 100, 100);
        var button = image.GameObject.AddComponent<Button>();
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);

        // The script must report both changes within its frame; a state sampled once per frame
        // would show no press at all.
        rig.Script.OneFrameClick(Centre);
        rig.Play();

        Assert.Equal(1, clicks);
        Assert.False(Pointer.Held);
    }
}
