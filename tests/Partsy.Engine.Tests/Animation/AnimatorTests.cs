/*
 * Pins down how the animator plays: when transitions are taken, which events fire in a frame, and
 * how curves write to objects. A typical test builds an AnimatorController in code, hands it to a
 * Gift, advances fixed frames and then reads the state, the normalized time, the transforms or the
 * EventLog. A frame moves the time by 0.125 s times the speed, fires the events passed and may
 * take a transition; a state entered that way is still at time 0 when the frame ends. Expected
 * values therefore follow from counting frames, and changing Dt or a clip length means recounting
 * them.
 */
using System.Numerics;
using Partsy.Engine.Animation;
using Partsy.Engine.Diagnostics;
using Partsy.Engine.Maths;
using Partsy.Engine.Timing;

namespace Partsy.Engine.Tests.Animation;

public class AnimatorTests
{
    // Frames of 1/8 s keep every sum exact.
    private const double Dt = 0.125;

    /// <summary>
    /// xUnit builds a new instance of the class for each test, so this initializer resets the
    /// static engine state before the test creates its objects.
    /// </summary>
    private readonly EngineFrames _frames = new();

    private void Tick(int frames = 1) => _frames.Tick(frames, Dt);

    [Fact]
    public void Triggers_take_transitions_and_wait_until_a_state_accepts_them()
    {
        var c = new AnimatorController("box");
        c.AddState("idle", new AnimationClip("idle", 1, loop: true));
        c.AddState("knock", new AnimationClip("knock", 0.5f));
        c.AddState("open", new AnimationClip("open", 1));
        // OnTrigger also declares its parameter: "tryOpen" and "ShowCar" are never added by
        // AddTrigger, yet can be set below.
        c.AddTransition("idle", "knock").OnTrigger("tryOpen");
        c.AddTransition("knock", "idle").AfterExitTime(1);
        c.AddTransition("idle", "open").OnTrigger("ShowCar");
        var gift = new Gift(c);

        Tick();
        Assert.Equal("idle", gift.State);

        gift.Animator.SetTrigger("tryOpen");
        Tick();
        Assert.Equal("knock", gift.State);
        Assert.False(gift.Animator.IsTriggerSet("tryOpen"));

        // "knock" has no way out on this trigger: it stays set until "idle" is back.
        gift.Animator.SetTrigger("ShowCar");
        // Entered at time 0, "knock" stands at 0.375 of its 0.5 s after three frames; the fourth
        // reaches exit time 1.
        Tick(3);
        Assert.Equal("knock", gift.State);
        Tick();
        // Returning to "idle" uses up this frame's transition. The waiting trigger is taken, and
        // cleared, one frame later, so the state is seen as "idle" in between.
        Assert.Equal("idle", gift.State);
        Assert.True(gift.Animator.IsTriggerSet("ShowCar"));
        Tick();
        Assert.Equal("open", gift.State);
        Assert.False(gift.Animator.IsTriggerSet("ShowCar"));
    }

    [Fact]
    public void An_exit_time_below_one_is_met_again_on_each_loop()
    {
        var c = new AnimatorController();
        c.AddBool("go");
        c.AddState("idle", new AnimationClip("idle", 1, loop: true));
        c.AddState("wave", new AnimationClip("wave", 1));
        c.AddTransition("idle", "wave").AfterExitTime(0.5f).WhenBool("go", true);
        var gift = new Gift(c);

        // 14 frames put the time at 1.75 loops. Five more give 2.375, still short of 2.5, and the
        // sixth meets it exactly. Comparing the total time with 0.5 alone would have left at once.
        Tick(14);
        gift.Animator.SetBool("go", true);
        // Past 0.5 of the second loop already: the next chance is at 2.5.
        Tick(5);
        Assert.Equal("idle", gift.State);
        Tick();
        Assert.Equal("wave", gift.State);
    }

    /// <summary>
    /// The events are added out of time order, so a test that expects a, b, c also proves they are
    /// sorted. Two share 0.5 s, and "Mark" must stay ahead of "Ping" there, as added.
    /// </summary>
    private static AnimationClip Tear() => new AnimationClip("tear", 1)
        .AddEvent(0.75f, "Mark", "c")
        .AddEvent(0.25f, "Mark", "a")
        .AddEvent(0.5f, "Mark", "b")
        .AddEvent(0.5f, "Ping");

    [Fact]
    public void Play_at_a_normalized_time_fires_the_events_from_there_on_only()
    {
        var c = new AnimatorController();
        c.AddState("wait", null);
        c.AddState("tear", Tear());
        var gift = new Gift(c);

        // The start is inclusive: the events at exactly 0.5 fire, while "a" at 0.25 is skipped by
        // the jump and not caught up. Four frames then add 0.5 and end at 1.
        gift.Animator.Play("tear", 0, 0.5f);
        Tick(4);

        Assert.Equal(["mark b", "ping", "mark c"], gift.Log.Calls);
        Assert.Equal(1f, gift.Normalized, 4);
    }

    [Fact]
    public void Play_without_a_time_goes_on_in_the_current_state_and_starts_another_at_zero()
    {
        var c = new AnimatorController();
        c.AddState("one", new AnimationClip("one", 1, loop: true));
        c.AddState("two", new AnimationClip("two", 1, loop: true));
        var gift = new Gift(c);
        Tick(2);

        // Already in "one" at 0.25, so this call changes nothing and the next frame gives 0.375.
        // Passing an explicit time, as the test above does, would jump even within the same state.
        gift.Animator.Play("one");
        Tick();
        Assert.Equal(0.375f, gift.Normalized);

        gift.Animator.Play("two");
        Tick();
        Assert.Equal("two", gift.State);
        Assert.Equal(0.125f, gift.Normalized);
    }

    [Fact]
    public void Events_passed_in_one_frame_fire_in_time_order()
    {
        var c = new AnimatorController();
        c.AddState("tear", Tear());
        var gift = new Gift(c);
        // Speed 8 makes one frame cover 8 * 0.125 = 1 s, the whole clip.
        gift.Animator.Speed = 8;

        Tick();

        Assert.Equal(["mark a", "mark b", "ping", "mark c"], gift.Log.Calls);
    }

    /// <summary>
    /// Columns are speed, frames and the calls expected from events at 0.25 and 0.75 of a 1 s loop.
    /// At speed 6 the frames end at 0.75, 1.5, 2.25 and 3: the first fires a and b, the second a,
    /// the third b then a across the wrap at 2, the fourth b. At speed -1 the time runs from 0 to
    /// -1 and meets 0.75 before 0.25, hence b first.
    /// </summary>
    public static TheoryData<float, int, string[]> SpeedCases => new()
    {
        { 1f, 8, ["mark a", "mark b"] },
        { 2f, 4, ["mark a", "mark b"] },
        { 2f, 8, ["mark a", "mark b", "mark a", "mark b"] },
        { 6f, 4, ["mark a", "mark b", "mark a", "mark b", "mark a", "mark b"] }, // frames that straddle a wrap
        { 0.5f, 8, ["mark a"] },
        { 0f, 8, [] },
        { -1f, 8, ["mark b", "mark a"] },
    };

    [Theory]
    [MemberData(nameof(SpeedCases))]
    public void Speed_scales_and_reverses_playback(float speed, int frames, string[] expected)
    {
        var clip = new AnimationClip("spin", 1, loop: true).AddEvent(0.25f, "Mark", "a").AddEvent(0.75f, "Mark", "b");
        var c = new AnimatorController();
        c.AddState("spin", clip);
        var gift = new Gift(c);
        gift.Animator.Speed = speed;

        Tick(frames);

        Assert.Equal(expected, gift.Log.Calls);
        // Normalized time is not wrapped into 0 to 1: speed 6 over 4 frames gives 3, and speed -1
        // over 8 frames gives -1.
        Assert.Equal(speed * frames * (float)Dt, gift.Normalized, 4);
    }

    [Fact]
    public void A_looping_clip_fires_its_start_event_at_every_wrap()
    {
        var clip = new AnimationClip("spin", 1, loop: true).AddEvent(0f, "Mark", "start").AddEvent(0.5f, "Mark", "half");
        var c = new AnimatorController();
        c.AddState("spin", clip);
        var gift = new Gift(c);

        // 20 frames are 2.5 s, so the start event is due at 0, 1 and 2 and the half event at 0.5,
        // 1.5 and 2.5, the last one exactly on the final frame. A start event fired both at the
        // end of a loop and at the start of the next would show up twice here.
        Tick(20);

        Assert.Equal(["mark start", "mark half", "mark start", "mark half", "mark start", "mark half"], gift.Log.Calls);
    }

    [Fact]
    public void A_handler_that_replays_the_state_drops_the_events_still_due_and_scrubbing_holds_the_pose()
    {
        var clip = new AnimationClip("tear", 1)
            .LocalPosition("lid", new Vector3Key(0, Vector3.Zero), new Vector3Key(1, new Vector3(1, 0, 0)))
            .AddEvent(0.25f, "Hold")
            .AddEvent(0.5f, "Mark", "late");
        var c = new AnimatorController();
        c.AddState("tear", clip);
        var gift = new Gift(c);
        gift.Root.AddComponent<Freezer>();
        gift.Animator.Speed = 4;

        // At speed 4 this frame covers 0.5 s and passes both events. "Hold" comes first and its
        // handler sets the speed to 0 and replays from 0, so "late" must be dropped and the pose
        // taken at the new time, not at 0.5.
        Tick();
        Assert.Empty(gift.Log.Calls);
        Assert.Equal(0f, gift.Lid.Transform.LocalPosition.X);

        Tick(4);
        Assert.Equal(0f, gift.Normalized);
        Assert.Equal(0f, gift.Lid.Transform.LocalPosition.X);

        // Scrubbing: the pose follows at speed 0; an event at exactly the time played to fires.
        gift.Animator.Play("tear", 0, 0.75f);
        Tick();
        Assert.Equal(0.75f, gift.Lid.Transform.LocalPosition.X, 4);
        // Three frames at speed 0 stay on the event's time, yet it fires once: it belongs to the
        // Play call, not to the frames spent there.
        gift.Animator.Play("tear", 0, 0.5f);
        Tick(3);
        Assert.Equal(0.5f, gift.Lid.Transform.LocalPosition.X, 4);
        Assert.Equal(["mark late"], gift.Log.Calls);
    }

    [Fact]
    public void Curves_drive_transform_colour_and_active_flag_and_bad_bindings_only_warn()
    {
        // Curves name their target by path from the animated object, where "" is that object
        // itself, then by component type and property. The last two bindings cannot be resolved,
        // one by path and one by property.
        var clip = new AnimationClip("show", 1)
            .LocalPosition("", new Vector3Key(0, Vector3.Zero), new Vector3Key(1, new Vector3(2, 4, 0)))
            .LocalScale("lid", new Vector3Key(0, Vector3.One), new Vector3Key(1, new Vector3(3, 3, 1)))
            .LocalRotation("lid", new FloatKey(0, 0), new FloatKey(1, 90))
            .Color("lid", new ColorKey(0, Color.White), new ColorKey(1, new Color(1, 0, 0, 0)))
            .Float("lid", "Tint", "Color.g", new FloatKey(0, 0.8f))
            .Active("lid/star", (0, false), (0.5f, true))
            .Float("nowhere", null, "LocalRotation", new FloatKey(0, 1))
            .Float("lid", null, "NoSuchProperty", new FloatKey(0, 1));
        var c = new AnimatorController();
        c.AddState("show", clip);
        var gift = new Gift(c);

        Tick(2);
        // At 0.25 s the flag still holds its first key, since a boolean cannot blend; it changes
        // at 0.5 s.
        Assert.False(gift.Star.ActiveSelf);
        Tick(2);

        Assert.Equal(new Vector3(1, 2, 0), gift.Root.Transform.LocalPosition);
        Assert.Equal(new Vector3(2, 2, 1), gift.Lid.Transform.LocalScale);
        Assert.Equal(45f, gift.Lid.Transform.LocalRotation, 4);
        var tint = gift.Lid.GetComponent<Tint>()!.Color;
        // Half-way from white to (1, 0, 0, 0) is 0.5 in green, blue and alpha. The separate
        // "Color.g" curve then replaces green alone with 0.8.
        Assert.Equal(new Color(1, 0.8f, 0.5f, 0.5f), tint);
        Assert.True(gift.Star.ActiveSelf);
        // One warning per bad binding, not per frame, after four frames.
        Assert.Equal(2, Debug.WarningCount);
    }

    [Fact]
    public void A_copy_of_a_playing_object_animates_its_own_objects()
    {
        var clip = new AnimationClip("slide", 1).LocalPosition("lid", new Vector3Key(0, Vector3.Zero), new Vector3Key(1, new Vector3(8, 0, 0)));
        var c = new AnimatorController();
        c.AddState("slide", clip);
        var gift = new Gift(c);
        Tick(4);

        // The original has reached X = 4 by now. The copy starts its state over, so two frames
        // bring it to a quarter of 8, which is 2. Had it kept bindings to the original's objects,
        // the original's lid would have moved as well.
        var copy = Partsy.Engine.Scene.EngineObject.Instantiate(gift.Root);
        gift.Animator.Enabled = false;
        Tick(2);

        var copiedLid = copy.Transform.Find("lid")!;
        Assert.Equal(4f, gift.Lid.Transform.LocalPosition.X, 4);
        Assert.Equal(2f, copiedLid.LocalPosition.X, 4);
    }

    /// <summary>
    /// The argument is fitted to the receiver's parameter: an int is widened for a float, and a
    /// method with a string parameter is still called when the event carries none. The receivers
    /// range from public through internal to private, "Ping" being private on the base class.
    /// </summary>
    public static TheoryData<AnimationEvent, string> ArgumentCases => new()
    {
        { AnimationEvent.WithString(0, "Mark", "x"), "mark x" },
        { new AnimationEvent(0, "Ping"), "ping" },
        { AnimationEvent.WithInt(0, "Count", 3), "count 3" },
        { AnimationEvent.WithFloat(0, "Scale", 0.5f), "scale 0.5" },
        { AnimationEvent.WithInt(0, "Scale", 2), "scale 2" },
        { new AnimationEvent(0, "Mark"), "mark " },
    };

    [Theory]
    [MemberData(nameof(ArgumentCases))]
    public void Events_reach_every_behaviour_with_the_method_whatever_its_access(AnimationEvent e, string expected)
    {
        var c = new AnimatorController();
        c.AddState("s", new AnimationClip("s", 1).AddEvent(e));
        var gift = new Gift(c);
        var second = gift.Root.AddComponent<EventLog>();

        Tick();

        Assert.Equal([expected], gift.Log.Calls);
        Assert.Equal([expected], second.Calls);
    }

    [Fact]
    public void An_event_without_receiver_warns_once_and_playback_goes_on()
    {
        var clip = new AnimationClip("s", 0.5f, loop: true).AddEvent(0.25f, "Nobody").AddEvent(0.25f, "Mark", "x");
        var c = new AnimatorController();
        c.AddState("s", clip);
        var gift = new Gift(c);

        // Eight frames are two passes of the 0.5 s loop, so the missing receiver is met twice but
        // reported once, and the event after it still fires both times.
        Tick(8);

        Assert.Equal(1, Debug.WarningCount);
        Assert.Equal(["mark x", "mark x"], gift.Log.Calls);
    }

    [Theory]
    [InlineData(false, 0.125f)]
    [InlineData(true, 0.625f)]
    public void Disabling_stops_playback_and_enabling_starts_over_unless_kept(bool keep, float expected)
    {
        var clip = new AnimationClip("spin", 1, loop: true).AddEvent(0.5f, "Mark", "half");
        var c = new AnimatorController();
        c.AddState("spin", clip);
        c.AddState("other", null);
        c.AddTransition("spin", "other").OnTrigger("leave");
        var gift = new Gift(c);
        gift.Animator.KeepStateOnDisable = keep;

        Tick(4);
        gift.Animator.Enabled = false;
        Tick(8);
        Assert.Equal(["mark half"], gift.Log.Calls);
        Assert.Equal(0.5f, gift.Normalized);

        // Set while the animator is disabled. With the state kept, the trigger survives and the
        // first frame takes the transition; otherwise enabling wipes it.
        gift.Animator.SetTrigger("leave");
        gift.Animator.Enabled = true;
        if (!keep)
        {
            // Starting over resets the parameters too.
            Assert.False(gift.Animator.IsTriggerSet("leave"));
            Tick();
            Assert.Equal("spin", gift.State);
            Assert.Equal(expected, gift.Normalized);
        }
        else
        {
            Tick();
            Assert.Equal("other", gift.State);
        }
    }

    [Fact]
    public void A_transition_with_a_duration_cross_fades_the_values()
    {
        var c = new AnimatorController();
        c.AddState("left", new AnimationClip("left", 1).LocalPosition("", new Vector3Key(0, Vector3.Zero)));
        c.AddState("right", new AnimationClip("right", 1).LocalPosition("", new Vector3Key(0, new Vector3(8, 0, 0))));
        c.AddTransition("left", "right").OnTrigger("go").WithDuration(0.5f);
        var gift = new Gift(c);

        Tick();
        gift.Animator.SetTrigger("go");
        // This frame starts the fade at weight 0, so X is still that of "left". The next adds
        // 0.125 of 0.5 s, a weight of 0.25, which gives 0.25 * 8 = 2.
        Tick();
        Assert.True(gift.Animator.IsInTransition());
        Assert.Equal(0f, gift.Root.Transform.LocalPosition.X);
        Tick();
        Assert.Equal(2f, gift.Root.Transform.LocalPosition.X, 4);
        Assert.Equal("right", gift.Animator.GetNextStateInfo().Name);
        // Three more frames complete the 0.5 s. Until then the target is reported by
        // GetNextStateInfo; afterwards it is the current state.
        Tick(3);
        Assert.False(gift.Animator.IsInTransition());
        Assert.Equal("right", gift.State);
        Assert.Equal(8f, gift.Root.Transform.LocalPosition.X, 4);
    }

    [Theory]
    [InlineData(AnimatorUpdateMode.Normal, 0f)]
    [InlineData(AnimatorUpdateMode.UnscaledTime, 0.5f)]
    public void Unscaled_mode_plays_while_game_time_stands_still(AnimatorUpdateMode mode, float expected)
    {
        var c = new AnimatorController();
        c.AddState("s", new AnimationClip("s", 1));
        var gift = new Gift(c);
        gift.Animator.UpdateMode = mode;
        // Four frames of 0.125 s give 0.5 s of unscaled time, but no game time at all.
        Time.TimeScale = 0;

        Tick(4);

        Assert.Equal(expected, gift.Normalized);
    }

    [Fact]
    public void Unknown_states_and_parameters_warn_once_and_change_nothing()
    {
        var c = new AnimatorController();
        c.AddTrigger("go");
        c.AddState("s", new AnimationClip("s", 1));
        var gift = new Gift(c);
        Tick();

        gift.Animator.Play("missing");
        gift.Animator.Play("missing");
        gift.Animator.SetTrigger("nope");
        // "go" exists but is a trigger, so setting it as a bool is refused with its own warning.
        // With "missing" reported once for two calls, and "nope", that makes three.
        gift.Animator.SetBool("go", true);
        Tick();

        Assert.Equal(3, Debug.WarningCount);
        Assert.Equal("s", gift.State);
        Assert.False(gift.Animator.IsTriggerSet("go"));
    }
}
