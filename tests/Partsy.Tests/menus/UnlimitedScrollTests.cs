/*
 * Checks the layout arithmetic and the motion states of a carousel whose elements sit on a ring
 * around a centre at 0. A test fills the ring with Ring, whose first argument is the gap and the
 * others the element widths, then drives it with Tick or with single PhysicsStep calls. Results
 * are read from Xs (positions), Moves (horizontal distances moved) and States (reported state
 * changes), which come from the base fixture. Moves accumulates, so tests clear it after their
 * setup when that setup would distort a sum or count. Settings and input frames must be in place
 * before the step that reads them.
 */
using System.Numerics;
using Partsy.Core;
using Partsy.Engine.Input;
using Partsy.Engine.Storage;
using Partsy.Menus;

namespace Partsy.Tests.Menus;

public class UnlimitedScrollTests : CarouselFixture
{
    /// <summary>
    /// Seconds handed to a directly driven physics step; 50 such steps make one second, which lets
    /// speeds per second be compared with sums of moves.
    /// </summary>
    private const float Step = 0.02f;

    [Fact]
    public void A_ring_left_without_entries_rests_without_failing()
    {
        // A menu whose entries could not be made: the physics step still runs and wants to snap.
        Scroll.stayOnIndex = true;
        // Ticking before the Init call and again after it covers both a ring not yet filled here
        // and one filled with an empty list.
        Tick(240);
        Scroll.Init([]);
        Tick(240);
        // The engine's counters are read because a failure inside a tick may be logged there
        // instead of reaching the test as an exception.
        Assert.Equal(0, Engine.Diagnostics.Debug.ErrorCount);
        Assert.Equal(0, Engine.Diagnostics.Debug.ExceptionCount);
    }

    [Fact]
    public void The_ring_starts_with_element_0_centred_and_the_last_wrapped_to_its_left()
    {
        Ring(10, 100, 200, 300);

        // The circumference is the widths plus one gap per element, including the gap that closes
        // the ring: 100 + 200 + 300 + 3 * 10 = 630.
        Assert.Equal(630, Scroll.screenDelta);
        // Centre to centre: half of each width plus the gap; the third lands past the half circumference and wraps.
        Assert.Equal([0f, 160f, -210f], Xs());
    }

    /// <summary>
    /// With a circumference of 630 the range is -315 inclusive to 315 exclusive, so 315 and -315
    /// are the same place and come out as -315. Likewise 945 - 630 = 315 gives -315, and -316 + 630
    /// = 314.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(315, -315)]
    [InlineData(-315, -315)]
    [InlineData(-316, 314)]
    [InlineData(945, -315)]
    [InlineData(700, 70)]
    public void Wrap_keeps_positions_in_the_half_open_range_around_the_centre(float x, float wrapped)
    {
        Ring(10, 100, 200, 300);
        Assert.Equal(wrapped, Scroll.Wrap(x), 3);
    }

    [Fact]
    public void A_move_past_half_the_circumference_wraps_elements_without_changing_their_spacing()
    {
        Ring(0, 100, 100, 100, 100, 100, 100);
        var before = Xs();

        // Half of the 600 ring is 300, so a single move of 340 carries elements over the edge. The
        // second move brings the net shift to 315, and its vertical part of 7 must be ignored.
        Scroll.Move(new Vector3(340, 0, 0));
        Scroll.Move(new Vector3(-25, 7, 0));

        var after = Xs();
        for (int i = 0; i < after.Length; i++)
        {
            // The extra + 600 and second % 600 bring a negative remainder into 0 to 600. Rounding
            // can leave a correct result just above 0 or just below 600, hence the two accepted
            // ends.
            Assert.InRange(after[i], -300f, 300f);
            // Every element moved by 315 modulo the ring, so neighbours keep their distance of one width.
            float moved = ((after[i] - before[i] - 315) % 600 + 600) % 600;
            Assert.True(moved < 1e-3f || moved > 600 - 1e-3f, $"element {i} moved by {after[i] - before[i]}");
        }
        Assert.All(Scroll.Childs, c => Assert.Equal(0, c.LocalPosition.Y));
        // Moves holds the distances as requested, not wrapped into the ring's range: 340 stays 340
        // although it exceeds half the circumference.
        Assert.Equal([340f, -25f], Moves);
    }

    [Fact]
    public void A_snap_picks_the_nearest_element_and_on_an_exact_tie_the_higher_index()
    {
        Scroll.stayOnIndex = true;
        Ring(0, 100, 100, 100, 100);
        Scroll.Move(new Vector3(50, 0, 0));
        // Elements 0 and 3 now stand 50 to either side of the centre, which makes the exact tie.
        Assert.Equal([50f, 150f, -150f, -50f], Xs());

        // A step of zero seconds lets the ring choose its snap target without time passing for a
        // glide.
        Scroll.PhysicsStep(0);

        Assert.Equal(3, Scroll.MoveToIndex);
        Assert.Equal(StateOfMove.MoveToIndex, Scroll.state);
        Assert.Equal([(StateOfMove.SlizeMove, StateOfMove.MoveToIndex, true)], States);
    }

    [Fact]
    public void A_snap_glides_the_target_into_the_centre_and_then_rests_with_the_buttons_shown()
    {
        Scroll.stayOnIndex = true;
        Scroll.fadingPover = 3f;
        Scroll.rightButton = NewButton("right");
        Scroll.leftButton = NewButton("left");
        Ring(20, 200, 200, 200, 200);
        // Centres are 220 apart, so this leaves element 0 at -130 and element 1 at 90; element 1
        // is nearer and becomes the target.
        Scroll.Move(new Vector3(-130, 0, 0));
        // Hidden by hand so that the check at the end proves that coming to rest shows the button
        // again.
        Scroll.rightButton.GameObject.SetActive(false);

        Tick(240);

        var target = Scroll.SelectedItem!;
        Assert.Equal(1, Scroll.MoveToIndex);
        Assert.Equal(StateOfMove.NotMove, Scroll.state);
        // The exponential approach stops ten units short; the rest is closed at once, so the entry rests centred.
        Assert.Equal(0f, target.LocalPosition.X, 3);
        Assert.Equal((StateOfMove.MoveToIndex, StateOfMove.NotMove, false), States[^1]);
        Assert.True(Scroll.rightButton.GameObject.ActiveSelf && Scroll.leftButton.GameObject.ActiveSelf);

        // At rest nothing moves by itself.
        var xs = Xs();
        Tick(30);
        Assert.Equal(xs, Xs());
    }

    [Theory]
    [InlineData(false, 0, 1)]
    [InlineData(false, 3, 4)]
    [InlineData(true, 0, 4)]
    [InlineData(true, 1, 0)]
    public void Steps_wrap_around_the_ring_and_keep_the_buttons_live(bool back, int from, int to)
    {
        Scroll.rightButton = NewButton("right");
        Scroll.leftButton = NewButton("left");
        Ring(0, 100, 100, 100, 100, 100);
        // Setting the index by hand moves nothing: element 0 keeps standing in the centre whatever
        // the starting index is. A step from 4 elements on, or back from 0, is taken modulo the
        // count of 5.
        Scroll.MoveToIndex = from;
        Scroll.state = StateOfMove.NotMove;

        (back ? Scroll.leftButton : Scroll.rightButton).Press();

        Assert.Equal(to, Scroll.MoveToIndex);
        // A step reports a change even though the ring was at rest and the state stays NotMove, so
        // listeners cannot assume that the two states differ.
        Assert.Equal((StateOfMove.NotMove, StateOfMove.NotMove, true), States[0]);
        Assert.True(Scroll.rightButton.GameObject.ActiveSelf && Scroll.leftButton.GameObject.ActiveSelf);
        // Element 0 already stands in the centre, so a step onto it ends at once.
        Assert.Equal(to == 0 ? 2 : 1, States.Count);
    }

    [Fact]
    public void A_tap_on_an_arrow_while_the_ring_moves_counts_and_the_ring_rests_on_the_second_step()
    {
        Scroll.stayOnIndex = true;
        Scroll.fadingPover = 2.6f;
        Scroll.rightButton = NewButton("right");
        Scroll.leftButton = NewButton("left");
        Ring(20, 200, 200, 200, 200, 200, 200);
        Scroll.MoveToIndex = 0;
        Scroll.state = StateOfMove.NotMove;

        Scroll.rightButton.Press();
        Tick(20);
        // Proves the first glide is still under way; otherwise the second press would test a step
        // from rest.
        Assert.NotEqual(0f, Scroll[1].LocalPosition.X);
        Scroll.rightButton.Press();
        Tick(600);

        Assert.Equal(2, Scroll.MoveToIndex);
        Assert.Equal(0f, Scroll[2].LocalPosition.X, 3);
        Assert.Equal(StateOfMove.NotMove, Scroll.state);
    }

    [Fact]
    public void Skips_to_an_element_outside_the_ring_change_nothing()
    {
        Ring(10, 100, 200, 300);
        // The stranger is created after the ring was filled and never added to it, so looking it
        // up finds no index.
        var stranger = Element("stranger", 100);
        var xs = Xs();

        Scroll.SkipTo(stranger);
        Scroll.SkipToImmediately(stranger);

        Assert.Equal(xs, Xs());
        Assert.Equal(0, Scroll.MoveToIndex);
        Assert.Empty(States);
        Assert.Empty(Moves);
    }

    [Fact]
    public void An_immediate_skip_puts_the_element_where_the_old_target_stood_silently()
    {
        var e = Ring(10, 100, 200, 300, 150);
        // Moves the old target, element 0, off centre to 12. The skip must take over that offset
        // instead of centring the new element, and clearing Moves keeps this setup out of the
        // final check.
        Scroll.Move(new Vector3(12, 0, 0));
        Moves.Clear();
        float spacing = e[3].LocalPosition.X - e[2].LocalPosition.X;

        Scroll.SkipToImmediately(e[2]);

        Assert.Equal(2, Scroll.MoveToIndex);
        Assert.Equal(12, e[2].LocalPosition.X, 3);
        // Wrapping the difference is needed because the shift may carry one of the two elements
        // over the ring's edge and not the other.
        Assert.Equal(spacing, Scroll.Wrap(e[3].LocalPosition.X - e[2].LocalPosition.X), 3);
        Assert.Empty(Moves);
        Assert.Empty(States);
    }

    [Fact]
    public void An_animated_skip_targets_the_element_and_glides_it_to_the_centre()
    {
        var e = Ring(10, 100, 100, 100, 100, 100);
        Scroll.fadingPover = 4f;
        Scroll.state = StateOfMove.NotMove;

        // Element 3 starts at 330 - 550 = -220, so the short way to the centre is to the right.
        Scroll.SkipTo(e[3]);
        Tick(200);

        Assert.Equal(3, Scroll.MoveToIndex);
        Assert.InRange(MathF.Abs(e[3].LocalPosition.X), 0f, 10f);
        Assert.Equal((StateOfMove.NotMove, StateOfMove.NotMove, true), States[0]);
    }

    /// <summary>
    /// A switch value of 1 enables the tilt; no key, 0 and 2 all leave the drift at minus the
    /// default speed. Tilts of 0.2 and -0.3 give 100 and -150, which is 500 per unit, while 0.05
    /// gives 10 and not 25, so small tilts do not follow that proportion.
    /// </summary>
    [Theory]
    // acceleration x, switch ("" = no key), default speed, expected displacement per second
    [InlineData(0f, "", 50f, -50f)]
    [InlineData(0.05f, "1", 50f, 10f)]
    [InlineData(0.2f, "", 50f, -50f)]
    [InlineData(0.2f, "1", 50f, 100f)]
    [InlineData(-0.3f, "1", 50f, -150f)]
    [InlineData(0.2f, "0", 50f, -50f)]
    [InlineData(0.2f, "2", 50f, -50f)]
    [InlineData(0.2f, "0", 0f, 0f)]
    public void Free_motion_follows_the_tilt_or_drifts(float ax, string key, float defaultSpeed, float perSecond)
    {
        if (key != "")
        {
            Prefs.SetInt(AccelerationState.accelerationName, int.Parse(key));
        }
        InputSystem.Process(new InputFrame { Acceleration = new Vector3(ax, 0, 0) });
        Scroll.defaultSpeed = defaultSpeed;
        Ring(0, 100, 100, 100, 100, 100, 100, 100, 100);

        Scroll.PhysicsStep(Step);

        // Single also checks that one physics step makes exactly one move; at 100 per second that
        // move is 100 * 0.02 = 2.
        Assert.Equal(perSecond * Step, Moves.Single(), 4);
    }

    [Theory]
    [InlineData("1", true)]
    [InlineData("", false)]
    [InlineData("0", false)]
    public void A_resting_carousel_follows_a_tilt_while_the_switch_is_on_and_rests_again_when_level(string key, bool follows)
    {
        if (key != "")
        {
            Prefs.SetInt(AccelerationState.accelerationName, int.Parse(key));
        }
        Scroll.stayOnIndex = true;
        var e = Ring(0, 100, 100, 100, 100, 100, 100, 100, 100);
        // The ring has to settle first, because the case under test is a tilt waking a resting
        // carousel, not one steering a ring already in free motion.
        Tick(240);
        Assert.Equal(StateOfMove.NotMove, Scroll.state);
        float rest = e[0].LocalPosition.X;

        InputSystem.Process(new InputFrame { Acceleration = new Vector3(0.4f, 0, 0) });
        Moves.Clear();
        // 50 steps of 0.02 add up to one second, so the summed moves equal the tilt times the
        // gain.
        for (int i = 0; i < 50; i++)
        {
            Scroll.PhysicsStep(Step);
        }
        Assert.Equal(follows ? 0.4f * UnlimitedScroll.TiltGain : 0f, Moves.Sum(), 2);
        Assert.Equal(follows ? StateOfMove.SlizeMove : StateOfMove.NotMove, Scroll.state);

        // An empty frame means no acceleration, which lets the ring snap to an element and rest
        // again.
        InputSystem.Process(new InputFrame());
        Tick(600);
        Assert.Equal(StateOfMove.NotMove, Scroll.state);
        Assert.InRange(MathF.Abs(Scroll.SelectedItem!.LocalPosition.X), 0f, 10f);
        // Elements are 100 wide, so a shift of more than 50 shows that the ring came to rest on
        // another element and did not spring back.
        Assert.Equal(follows, MathF.Abs(e[0].LocalPosition.X - rest) > 50);
    }

    [Fact]
    public void A_throw_decays_each_step_and_a_dead_throw_with_no_drift_stands_still()
    {
        Prefs.SetInt(AccelerationState.accelerationName, 0);
        Ring(0, 100, 100, 100, 100, 100, 100, 100, 100);
        Scroll.lastDragDelta = 20;

        Scroll.PhysicsStep(Step);
        // The first step moves by the whole throw, not scaled by time, and the decay applies
        // afterwards: 20 - 20 * 0.9 * 0.02 = 19.64.
        Assert.Equal(20, Moves[0], 4);
        Assert.Equal(20 - 20 * 0.9f * Step, Scroll.lastDragDelta, 4);

        // The throw must reach exactly 0 and not merely become tiny. The step limit ends the loop
        // if it never does, and the assertion below then fails.
        for (int i = 0; i < 20000 && Scroll.lastDragDelta != 0; i++)
        {
            Scroll.PhysicsStep(Step);
        }
        Assert.Equal(0, Scroll.lastDragDelta);
        Moves.Clear();
        Scroll.PhysicsStep(Step);
        Assert.Equal(0, Moves.Single());
    }

    [Fact]
    public void A_freeze_stops_drift_and_snaps_but_not_dragging()
    {
        Scroll.stayOnIndex = true;
        var e = Ring(0, 100, 100, 100, 100);
        // Leaves element 3 nearest at -40, so the next step starts a snap that the freeze can
        // interrupt.
        Scroll.Move(new Vector3(60, 0, 0));
        Scroll.PhysicsStep(Step);
        Assert.Equal(StateOfMove.MoveToIndex, Scroll.state);

        Scroll.IsFreez = true;
        Tick(60);
        var frozen = Xs();
        Tick(60);
        Assert.Equal(frozen, Xs());
        // The interrupted snap left the state alone, and unfreezing does not restart it.
        Assert.Equal(StateOfMove.MoveToIndex, Scroll.state);
        Scroll.IsFreez = false;
        Tick(30);
        Assert.Equal(frozen, Xs());

        Scroll.IsFreez = true;
        Scroll.OnBeginDrag(new PointerEventData());
        // Even while frozen, a move made during a drag is applied in full, counted from the frozen
        // position.
        Scroll.Move(new Vector3(-40, 0, 0));
        Assert.Equal(frozen[0] - 40, e[0].LocalPosition.X, 3);
    }

    [Fact]
    public void A_second_arrow_glide_cancels_the_first_and_starts_from_where_the_ring_stands()
    {
        Ring(0, 100, 100, 100, 100, 100, 100, 100, 100, 100, 100);
        Tick(1);
        Moves.Clear();

        Scroll.MoveToSec(1f, 300);
        Tick(20);
        float first = Moves.Sum();
        Scroll.MoveToSec(1f, -300);
        // The flag must survive the replacement: cancelling the first glide may not clear it while
        // the second one runs.
        Assert.True(Scroll.btnScroll);
        Tick(120);

        Assert.False(Scroll.btnScroll);
        Assert.Equal(StateOfMove.SlizeMove, Scroll.state);
        // The first glide travelled part of its way, then the second took about half of its distance back.
        float second = Moves.Sum() - first;
        // Any travel left over from the first glide would be added to the second sum and push it
        // up out of its range.
        Assert.InRange(first, 80f, 150f);
        Assert.InRange(second, -160f, -140f);
    }

    [Fact]
    public void Removing_an_element_steps_the_target_back_and_lays_the_ring_out_from_it()
    {
        var e = Ring(10, 100, 200, 300, 150);
        Scroll.SkipToImmediately(e[2]);

        // Removing an element in front of the target shifts the indices, so the index has to drop
        // from 2 to 1 to keep pointing at the same element.
        Scroll.RemoveChild(e[0]);

        Assert.Equal(1, Scroll.MoveToIndex);
        Assert.Same(e[2], Scroll.SelectedItem);
        Assert.Equal(3, Scroll.Count);
        Assert.Equal(680, Scroll.screenDelta);
        // The target at the centre; each next one stands the previous one's full width plus the gap further on.
        Assert.Equal(0, e[2].LocalPosition.X, 3);
        // This differs from the layout made by Init, which would put the element at 150 + 10 + 75
        // = 235. Here it is 300 + 10 = 310, and the next one stands at 310 + 150 + 10 - 680 =
        // -210.
        Assert.Equal(310, e[3].LocalPosition.X, 3);
        Assert.Equal(-210, e[1].LocalPosition.X, 3);

        Scroll.RemoveChild(e[3]);
        Scroll.RemoveChild(e[2]);
        // One element is left, so 0 is the one index that still points into the ring.
        Assert.Equal(0, Scroll.MoveToIndex);
    }
}
