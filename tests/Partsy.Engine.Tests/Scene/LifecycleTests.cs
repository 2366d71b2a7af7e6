/*
 * Checks when a behaviour's callbacks run: on creation, in a frame, on enabling and disabling, and
 * on destruction. Most tests add a LifecycleLog, tick the loop and compare its log, often clearing
 * it first so that only the step under test is seen. Awake and OnEnable run as soon as a component
 * is added to an active object, while Start waits for a frame.
 */
using Partsy.Engine.Scene;

namespace Partsy.Engine.Tests.Scene;

public class LifecycleTests : EngineFixture
{
    [Fact]
    public void A_frame_runs_callbacks_in_engine_order()
    {
        var b = new GameObject("a").AddComponent<LifecycleLog>();
        Assert.Equal(["Awake", "OnEnable"], b.Log);
        b.Log.Clear();
        // 1/50 s per frame gives exactly one fixed step each frame.
        Tick(2, 0.02);
        Assert.Equal(["Start", "FixedUpdate", "Update", "LateUpdate", "FixedUpdate", "Update", "LateUpdate"], b.Log);
    }

    [Fact]
    public void Fixed_steps_accumulate_across_frames()
    {
        var b = new GameObject("a").AddComponent<LifecycleLog>();
        Tick(1); // Start
        b.Log.Clear();
        Tick(6); // 6 × 1/60 s = 0.1 s = 5 fixed steps of 0.02 s
        Assert.Equal(5, b.Log.Count(x => x == "FixedUpdate"));
        Assert.Equal(6, b.Log.Count(x => x == "Update"));
    }

    [Fact]
    public void Destroy_is_deferred_to_the_end_of_the_frame_and_calls_back_once()
    {
        var go = new GameObject("a");
        var child = new GameObject("child", go.Transform);
        var b = go.AddComponent<LifecycleLog>();
        var c = child.AddComponent<LifecycleLog>();
        Tick();
        EngineObject.Destroy(go);
        // The second request for the same object must add nothing: the logs below hold a single
        // OnDestroy, for the child as well.
        EngineObject.Destroy(go);
        Assert.False(go.IsDestroyed);
        b.Log.Clear();
        c.Log.Clear();
        Tick();
        Assert.True(go.IsDestroyed);
        Assert.True(child.IsDestroyed);
        // The frame still ran its updates before the destroy took effect.
        Assert.Equal(["Update", "LateUpdate", "OnDisable", "OnDestroy"], b.Log.Where(x => x != "FixedUpdate"));
        Assert.Equal(1, c.Log.Count(x => x == "OnDestroy"));
        Assert.Null(GameObject.Find("a"));
    }

    [Fact]
    public void Delayed_destroy_waits_for_game_time()
    {
        var go = new GameObject("a");
        EngineObject.Destroy(go, 0.5f);
        // At 1/60 s a frame, 29 frames make 0.483 s, just short of the delay, and the two further
        // ones bring it to 0.517 s.
        Tick(29);
        Assert.False(go.IsDestroyed);
        Tick(2);
        Assert.True(go.IsDestroyed);
    }

    [Fact]
    public void Deactivation_disables_children_and_reactivation_does_not_awake_twice()
    {
        var root = new GameObject("root");
        var child = new GameObject("child", root.Transform);
        var b = child.AddComponent<LifecycleLog>();
        Tick();
        b.Log.Clear();
        root.SetActive(false);
        Tick();
        root.SetActive(true);
        // No Update from the tick in between means the inactive root silenced its child. The log
        // is read before another tick, so it ends at OnEnable.
        Assert.Equal(["OnDisable", "OnEnable"], b.Log);
    }

    [Fact]
    public void Behaviour_on_inactive_object_awakes_on_first_activation()
    {
        var go = new GameObject("a");
        go.SetActive(false);
        var b = go.AddComponent<LifecycleLog>();
        Tick();
        Assert.Empty(b.Log);
        go.SetActive(true);
        Tick();
        Assert.Equal(["Awake", "OnEnable", "Start", "FixedUpdate", "Update", "LateUpdate"], b.Log.Take(6));
    }

    [Fact]
    public void Build_scope_defers_awake_until_fields_are_set()
    {
        LifecycleLog b;
        // Without the scope, Awake would run inside AddComponent, before Tag2 is set, and the
        // entries would lack their prefix. Closing the scope runs the callbacks that were held
        // back.
        using (World.Current.Build())
        {
            b = new GameObject("a").AddComponent<LifecycleLog>();
            b.Tag2 = "set:";
            Assert.Empty(b.Log);
        }
        Assert.Equal(["set:Awake", "set:OnEnable"], b.Log);
    }

    [Fact]
    public void Disabled_behaviour_gets_no_updates_and_starts_when_enabled()
    {
        var b = new GameObject("a").AddComponent<LifecycleLog>();
        b.Log.Clear();
        // Disabled before its first frame, the behaviour has not started yet. Start stays pending
        // through both ticks and runs in the first frame after it is enabled.
        b.Enabled = false;
        Tick(2);
        Assert.Equal(["OnDisable"], b.Log);
        b.Enabled = true;
        Tick();
        Assert.Equal(["OnDisable", "OnEnable", "Start"], b.Log.Take(3));
    }

    [Fact]
    public void Exception_in_a_callback_is_logged_and_the_frame_goes_on()
    {
        // The throwing behaviour is added first, so its Update comes before the other one's; if
        // the exception ended the frame, ok would log no Update.
        new GameObject("bad").AddComponent<Throws>();
        var ok = new GameObject("ok").AddComponent<LifecycleLog>();
        Tick();
        Assert.Contains("Update", ok.Log);
        Assert.True(Partsy.Engine.Diagnostics.Debug.ExceptionCount > 0);
    }

    private sealed class Throws : Behaviour
    {
        protected override void Update() => throw new InvalidOperationException("boom");
    }
}
