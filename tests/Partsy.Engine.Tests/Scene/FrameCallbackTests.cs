/*
 * Checks which behaviours receive FixedUpdate, Update and LateUpdate, and in what order. Small
 * private behaviours append a labelled entry to one static list; each test adds them to a
 * GameObject, ticks the loop and compares the whole list. Since the list is static, a test has to
 * clear it before its first tick.
 */
using Partsy.Engine.Scene;

namespace Partsy.Engine.Tests.Scene;

public class FrameCallbackTests : EngineFixture
{
    private static readonly List<string> Calls = new();

    private class Mover : Behaviour
    {
        public string Label = "";

        protected override void Update() => Calls.Add(Label + ".Update");
    }

    /// <summary>Overrides nothing itself: it inherits Update from its base.</summary>
    private sealed class InheritingMover : Mover
    {
    }

    private sealed class Follower : Behaviour
    {
        public string Label = "";

        protected override void LateUpdate() => Calls.Add(Label + ".LateUpdate");
    }

    private sealed class Stepper : Behaviour
    {
        protected override void FixedUpdate() => Calls.Add("Stepper.FixedUpdate");
    }

    private sealed class Idle : Behaviour
    {
    }

    [Fact]
    public void Each_callback_reaches_the_behaviours_that_override_it_in_the_order_they_were_added()
    {
        Calls.Clear();
        var go = new GameObject("a");
        go.AddComponent<Idle>();
        go.AddComponent<Mover>().Label = "m1";
        go.AddComponent<Follower>().Label = "f1";
        go.AddComponent<InheritingMover>().Label = "m2";
        go.AddComponent<Stepper>();
        go.AddComponent<Follower>().Label = "f2";
        // A frame of 0.02 s holds one fixed step, so Stepper shows up once, and first, although it
        // was added fifth.
        Tick(1, 0.02);

        Assert.Equal(["Stepper.FixedUpdate", "m1.Update", "m2.Update", "f1.LateUpdate", "f2.LateUpdate"], Calls);
    }

    [Fact]
    public void A_disabled_or_destroyed_behaviour_is_not_called_and_one_added_later_is()
    {
        Calls.Clear();
        var go = new GameObject("a");
        var m1 = go.AddComponent<Mover>();
        m1.Label = "m1";
        var m2 = go.AddComponent<Mover>();
        m2.Label = "m2";
        Tick();
        Calls.Clear();

        // The three ticks give m2 (its destroy waits for the end of the frame), then m3 alone,
        // then m1 and m3: once enabled again, m1 is still called ahead of the later m3.
        m1.Enabled = false;
        EngineObject.Destroy(m2);
        Tick();
        go.AddComponent<Mover>().Label = "m3";
        Tick();
        m1.Enabled = true;
        Tick();

        Assert.Equal(["m2.Update", "m3.Update", "m1.Update", "m3.Update"], Calls);
    }
}
