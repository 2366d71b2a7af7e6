using System.Numerics;
using Partsy.Engine.Maths;
using Partsy.Engine.Scene;
using Partsy.Gameplay;

namespace Partsy.Tests.Gameplay;

/// <summary>Two identical wheels (places at x = −2 and x = 2) and a body, with a hint hand that waits one second.</summary>
public class HintHandTests : GameplayRig
{
    private readonly ItemObj _item;
    private readonly HelpHandController _help;
    private readonly GameObject _hand;

    public HintHandTests()
    {
        _item = Item(
            [(1, new Vector2(-2, 0), new Vector2(0.8f, 0.8f)), (1, new Vector2(2, 0), new Vector2(0.8f, 0.8f)), (2, new Vector2(0, 1), new Vector2(1, 1))],
            [new Rect(-7, -4.5f, 3, 2), new Rect(-1.5f, -4.5f, 3, 2), new Rect(4, -4.5f, 3, 2)]);
        using (World.Current.Build())
        {
            _hand = new GameObject("Hand");
            _hand.Transform.Position = new Vector3(0, 0, -1);
            _help = new GameObject("Help").AddComponent<HelpHandController>();
            _help._hand = _hand;
            _help._wait = 1f;
        }
        Tick();
        _help.Ini(_item);
    }

    private ItemPart Part(int i) => _item.Parts.Single(p => p.Name == "part-" + i);

    [Fact]
    public void The_hand_points_at_the_free_place_nearest_to_the_part_once_the_focus_has_held_still()
    {
        Assert.False(_hand.ActiveSelf);
        var wheel = Part(0);
        Press(Pos(wheel));
        // Dragged towards the right-hand wheel place while the wait runs; the finger never lets go.
        MoveTo(new Vector2(1.2f, -1.5f), 20);
        Tick(25);
        Assert.False(_hand.ActiveSelf);
        Tick(20);
        Assert.True(_hand.ActiveSelf);
        Assert.Equal(new Vector3(2, 0, -1), _hand.Transform.Position);
        // It stays put while the part moves on.
        MoveTo(new Vector2(-1.2f, -1.5f), 10);
        Assert.Equal(new Vector3(2, 0, -1), _hand.Transform.Position);
        Release();
    }

    [Fact]
    public void Another_part_hides_the_hand_and_starts_the_wait_again()
    {
        Tap(Pos(Part(0)));
        Tick(60);
        Assert.True(_hand.ActiveSelf);
        Tap(Pos(Part(2)));
        Assert.False(_hand.ActiveSelf);
        Tick(40);
        Assert.False(_hand.ActiveSelf);
        Tick(25);
        Assert.True(_hand.ActiveSelf);
        Assert.Equal(new Vector3(0, 1, -1), _hand.Transform.Position);
    }

    [Fact]
    public void Snapping_the_focused_part_hides_the_hand_and_cancels_the_wait()
    {
        var body = Part(2);
        Press(Pos(body));
        MoveTo(new Vector2(0.1f, 1f));
        Assert.True(body.IsFinish);
        Release();
        Tick(90);
        Assert.False(_hand.ActiveSelf);
    }

    [Fact]
    public void The_end_of_the_picture_hides_the_hand()
    {
        Tap(Pos(Part(2)));
        Tick(70);
        Assert.True(_hand.ActiveSelf);
        _help.OnEndGame();
        Assert.False(_hand.ActiveSelf);
        Tap(Pos(Part(0)));
        _help.OnEndGame();
        Tick(90);
        Assert.False(_hand.ActiveSelf);
    }

    [Fact]
    public void A_child_who_touches_nothing_is_shown_a_part_carried_to_its_place_until_a_part_is_touched()
    {
        _help._idleStart = 2f;
        Tick(100);
        // A tap on the empty sky counts as a touch: the count starts again.
        Tap(new Vector2(0, 4.5f));
        Tick(100);
        Assert.False(_hand.ActiveSelf);

        Tick(25);
        Assert.True(_hand.ActiveSelf);
        var part = _item.Parts.First(p => p.FocusObject.Enable);
        var place = part.DragPart.NearFinish(Pos(part))!;
        Tick(2);
        var a = Pos(_hand.Transform);
        Tick(30);
        var b = Pos(_hand.Transform);
        Assert.True(Vector2.Distance(b, Pos(place)) < Vector2.Distance(a, Pos(place)), $"the hand went from {a} to {b}, not towards {Pos(place)}");

        Press(Pos(Part(2)));
        Assert.False(_hand.ActiveSelf);
        Release();
        Tick(200);
        // After the first touch only the focus wait shows the hand, over the free place of the part touched.
        Assert.Equal(new Vector3(Pos(_item._finishZones[2]), -1), _hand.Transform.Position);
    }
}
