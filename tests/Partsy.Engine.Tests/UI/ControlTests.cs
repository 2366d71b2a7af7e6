/*
 * Drives buttons, toggles and a slider with a scripted pointer and checks what they show, which
 * state they hold and which events they raise. A test builds its control on a fresh canvas, queues
 * pointer input on the rig, runs the frames that consume it and then reads the control back. Some
 * steps set a property directly instead, to check that the control reacts without a frame in
 * between.
 */
using System.Numerics;
using Partsy.Engine.Input;
using Partsy.Engine.Maths;
using Partsy.Engine.Rendering;
using Partsy.Engine.Scene;
using Partsy.Engine.Tests.Input;
using Partsy.Engine.UI;

namespace Partsy.Engine.Tests.UI;

public class ControlTests
{
    /// <summary>
    /// The buttons below span 540 to 740 across and 260 to 460 up, so Centre hits them and Away
    /// misses.
    /// </summary>
    private static readonly Vector2 Centre = new(640, 360);
    private static readonly Vector2 Away = new(50, 50);

    /// <summary>
    /// The sprites share texture id 7 unless told otherwise, so tests tell them apart by name or by
    /// reference.
    /// </summary>
    internal static Sprite MakeSprite(string name, int id = 7) => Sprite.Create(new Texture(id, 64, 64, name), 100f, name);

    [Fact]
    public void Sprite_swap_shows_each_state_and_a_non_interactable_button_does_not_click()
    {
        var rig = new PointerRig();
        var canvas = PointerRig.AddCanvas();
        var image = PointerRig.AddImage("Btn", canvas.Transform, 540, 260, 200, 200);
        Sprite rest = MakeSprite("rest"), hi = MakeSprite("hi"), pressed = MakeSprite("pressed"), sel = MakeSprite("sel"), off = MakeSprite("off");
        image.Sprite = rest;
        var button = image.GameObject.AddComponent<Button>();
        button.Transition = Transition.SpriteSwap;
        button.SpriteState = new SpriteState(hi, pressed, sel, off);
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);

        var shown = new List<string>();
        // Queues one frame of input and runs exactly that frame before recording, so the entries
        // in shown line up one to one with the calls below.
        void Step(Vector2 at, bool held)
        {
            rig.Script.Hold(at, held, 1);
            rig.Frames(1);
            shown.Add($"{image.ActiveSprite!.Name}/{button.CurrentState}");
        }

        Step(Away, false);
        Step(Centre, false);
        Step(Centre, true);
        Step(Away, true);   // dragged off while held: no longer pressed, but selected by the press
        Step(Centre, true);
        Step(Centre, false); // released over it: a click, and it stays selected
        Step(Away, false);
        Step(Away, true);    // a press elsewhere takes the selection away
        Step(Away, false);

        Assert.Equal(new[]
        {
            "rest/Normal", "hi/Highlighted", "pressed/Pressed", "sel/Selected", "pressed/Pressed",
            "sel/Selected", "sel/Selected", "rest/Normal", "rest/Normal",
        }, shown);
        Assert.Equal(1, clicks);

        button.Interactable = false;
        // No frame has run since Interactable was cleared: the disabled sprite has to appear on
        // assignment.
        Assert.Same(off, image.ActiveSprite);
        rig.Tap(Centre);
        Assert.Equal(1, clicks);
        Assert.Equal(SelectionState.Disabled, button.CurrentState);

        // The set is read and written as a whole; changing one picture of a copy changes nothing until it is set.
        var state = button.SpriteState;
        state.Disabled = hi;
        Assert.Same(off, image.ActiveSprite);
        button.SpriteState = state;
        Assert.Same(hi, image.ActiveSprite);
        // Interactable again with the pointer still over it: highlighted.
        button.Interactable = true;
        Assert.Equal(SelectionState.Highlighted, button.CurrentState);
        rig.Script.Hold(Away, false, 1);
        rig.Frames(1);
        Assert.Same(rest, image.ActiveSprite);
    }

    [Fact]
    public void Pressed_scale_dips_while_held_over_the_button_and_restores()
    {
        var rig = new PointerRig();
        var canvas = PointerRig.AddCanvas();
        var image = PointerRig.AddImage("Btn", canvas.Transform, 540, 260, 200, 200);
        image.Transform.LocalScale = new Vector3(2, 2, 1);
        var button = image.GameObject.AddComponent<Button>();
        button.PressedScale = 0.92f;

        var scales = new List<float>();
        // The base scale is 2, so the dip gives 2 x 0.92 = 1.84. The second held frame must give
        // 1.84 again; a dip applied to the already dipped scale would give 1.693. Dragging off
        // while still held restores 2, before any release.
        foreach (var (at, held) in new[] { (Centre, true), (Centre, true), (Away, true), (Centre, false) })
        {
            rig.Script.Hold(at, held, 1);
            rig.Frames(1);
            scales.Add(MathF.Round(image.Transform.LocalScale.X, 3));
        }

        Assert.Equal(new[] { 1.84f, 1.84f, 2f, 2f }, scales);
        // The colour tint (the default transition) darkens the pressed button.
        rig.Script.Hold(Centre, true, 1);
        rig.Frames(1);
        Assert.Equal(ColorBlock.Default.Pressed, image.DrawColor);
    }

    [Fact]
    public void Toggle_group_keeps_one_on_and_the_check_mark_follows()
    {
        var rig = new PointerRig();
        var canvas = PointerRig.AddCanvas();
        var group = canvas.GameObject.AddComponent<ToggleGroup>();
        var a = MakeToggle(canvas, "A", 100, group);
        var b = MakeToggle(canvas, "B", 400, group);
        var changes = new List<string>();
        a.OnValueChanged.AddListener(v => changes.Add($"A:{v}"));
        b.OnValueChanged.AddListener(v => changes.Add($"B:{v}"));
        // The group makes its first choice by the end of this frame. The event that raises is
        // cleared below so it does not mix with those of the tap.
        rig.Frames(1);
        Assert.True(a.IsOn); // a group that may not be empty switches its first toggle on
        changes.Clear();

        // Pointer y runs down from the top while the images are placed up from the bottom, so 670
        // on a 720 high screen is 50 up, the middle of B, which spans 400 to 500 across.
        rig.Tap(new Vector2(450, 670));
        // The order matters: A reports going off before B reports coming on.
        Assert.Equal(new[] { "A:False", "B:True" }, changes);
        // The check mark is hidden through the alpha it is drawn with, not by switching its object
        // off.
        Assert.Equal(0f, a.Graphic!.DrawColor.A);
        Assert.Equal(1f, b.Graphic!.DrawColor.A);

        // Clicking the one that is on leaves it on.
        changes.Clear();
        rig.Tap(new Vector2(450, 670));
        Assert.True(b.IsOn);
        Assert.False(a.IsOn);

        // With this set, the same tap that left B on a moment ago turns it off, and the group may
        // stand empty.
        group.AllowSwitchOff = true;
        rig.Tap(new Vector2(450, 670));
        Assert.False(b.IsOn);
        Assert.False(a.IsOn);
    }

    /// <summary>
    /// Builds a 100 unit background with an 80 unit check mark centred inside it as a child, then
    /// joins the toggle to the group once its graphic is in place.
    /// </summary>
    private static Toggle MakeToggle(Canvas canvas, string name, float x, ToggleGroup group)
    {
        var bg = PointerRig.AddImage(name, canvas.Transform, x, 0, 100, 100);
        var check = PointerRig.AddImage(name + "Check", bg.Transform, 10, 10, 80, 80);
        var toggle = bg.GameObject.AddComponent<Toggle>();
        toggle.Graphic = check;
        toggle.Group = group;
        return toggle;
    }

    [Fact]
    public void Slider_with_whole_numbers_rounds_presses_drags_and_assignments()
    {
        var rig = new PointerRig();
        var canvas = PointerRig.AddCanvas();
        var bg = PointerRig.AddImage("Slider", canvas.Transform, 140, 340, 1000, 40);
        var area = new GameObject("Fill Area", bg.Transform).AddComponent<RectTransform>();
        area.Stretch();
        // Size zero, so the width and height come from the anchors the slider sets and nothing
        // else.
        var fill = PointerRig.AddImage("Fill", area, 0, 0, 0, 0).RectTransform;
        var slider = bg.GameObject.AddComponent<Slider>();
        slider.FillRect = fill;
        slider.MaxValue = 10;
        slider.WholeNumbers = true;
        var values = new List<float>();
        slider.OnValueChanged.AddListener(values.Add);

        rig.Tap(new Vector2(140 + 720, 360)); // 72 % along: 7.2 rounds to 7
        Assert.Equal(new[] { 7f }, values);
        Assert.Equal(new Vector2(0.7f, 1), fill.AnchorMax);
        // X and Y are zeroed to compare the size alone: 0.7 of the 1000 wide area is 700.
        Assert.Equal(new Rect(0, 0, 700, 40), fill.Rect with { X = 0, Y = 0 });

        values.Clear();
        // From 720 to 260 along the 1000 wide bar: 2.6 rounds to 3. The value falls steadily from
        // 7, so a number seen twice in values would be a report without a change.
        rig.Drag(new Vector2(860, 360), new Vector2(140 + 260, 360), frames: 5);
        Assert.Equal(3f, slider.Value);
        Assert.Equal(values.Distinct().Count(), values.Count); // only real changes are reported
        Assert.Equal(3f, values[^1]);

        values.Clear();
        // 3.4 rounds to the 3 already held and reports nothing, 12 is clamped to 10 and reported,
        // and 4 is set silently. That leaves a single 10 in values.
        slider.Value = 3.4f;
        slider.Value = 12f;
        slider.SetValueWithoutNotify(4f);
        Assert.Equal(new[] { 10f }, values);
        Assert.Equal(4f, slider.Value);
        Assert.Equal(0.4f, slider.NormalizedValue, 5);
    }
}
