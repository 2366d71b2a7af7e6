/*
 * Checks who holds the focus and in which order its changes are reported. Two tests drive a bare
 * controller with two focus objects by calling OnPointerDown directly; the third sends a press,
 * drag and tap through the scripted input to a full picture. Each collects the change events in
 * _heard and compares the whole list, so an extra event fails as surely as a missing one.
 */
using System.Numerics;
using Partsy.Engine.Maths;
using Partsy.Engine.Scene;
using Partsy.Gameplay;

namespace Partsy.Tests.Gameplay;

public class FocusTests : GameplayRig
{
    private readonly List<string> _heard = new();

    private (FocusObject A, FocusObject B, FocusController Ctrl) Pair()
    {
        var ctrl = new GameObject("ctrl").AddComponent<FocusController>();
        var a = new GameObject("A").AddComponent<FocusObject>();
        var b = new GameObject("B").AddComponent<FocusObject>();
        ctrl.Ini([a, b]);
        ctrl.OnChangeFocus += (o, f) => _heard.Add(o.Name + ":" + f);
        return (a, b, ctrl);
    }

    [Fact]
    public void Taking_the_focus_reports_the_loser_first_and_pressing_the_focused_part_again_is_silent()
    {
        var (a, b, ctrl) = Pair();
        a.OnPointerDown(null!);
        a.OnPointerDown(null!);
        b.OnPointerDown(null!);
        Assert.Equal(["A:True", "A:False", "B:True"], _heard);
        Assert.Same(b, ctrl._currFocused);
        Assert.False(a.IsFocused);
    }

    [Fact]
    public void Disabling_takes_the_focus_once_and_a_disabled_part_cannot_take_it_again()
    {
        var (a, b, ctrl) = Pair();
        a.OnPointerDown(null!);
        a.Enable = false;
        // B never had the focus, so disabling it adds nothing to the list.
        b.Enable = false;
        a.OnPointerDown(null!);
        b.OnPointerDown(null!);
        Assert.Equal(["A:True", "A:False"], _heard);
        // The last focused part stays remembered after it lost the focus.
        Assert.Same(a, ctrl._currFocused);
    }

    [Fact]
    public void Touching_a_placed_part_does_not_focus_it()
    {
        var item = Item([(1, new Vector2(0, 0), new Vector2(1, 1)), (2, new Vector2(2, 0), new Vector2(1, 1))],
            [new Rect(-7, -4.5f, 3, 2), new Rect(4, -4.5f, 3, 2)]);
        item.FocusController.OnChangeFocus += (o, f) => _heard.Add(o.Name + ":" + f);
        Tick();
        var part = item.Parts.Single(p => p.Id == 1);
        Press(Pos(part));
        // Ends 0.05 units from the part's place, inside the default snap distance of 0.2, so the
        // part is placed and loses the focus.
        MoveTo(new Vector2(0.05f, 0));
        Release();
        Assert.True(part.IsFinish);
        Tap(Pos(part));
        Assert.Equal(["part-0:True", "part-0:False"], _heard);
    }
}
