/*
 * Checks that a scene requested with Load is swapped in by the next tick, while LoadNow builds it
 * at once. Scenes are registered as builder delegates that create objects, and the tests then look
 * those objects up by name or through a captured variable.
 */
using Partsy.Engine.Scene;

namespace Partsy.Engine.Tests.Scene;

public class SceneLoadTests : EngineFixture
{
    [Fact]
    public void Load_replaces_the_scene_at_the_end_of_the_frame_and_keeps_survivors()
    {
        var built = new List<string>();
        Scenes.Register("A", () => { new GameObject("inA"); built.Add("A"); });
        Scenes.Register("B", () => { new GameObject("inB"); built.Add("B"); });
        Scenes.LoadNow("A");
        var keep = new GameObject("keep");
        var keepChild = new GameObject("keepChild", keep.Transform);
        // Only the child is marked, yet its root must survive as well, as the checks on keep and
        // keepChild show.
        GameObject.DontDestroyOnLoad(keepChild);
        var inA = GameObject.Find("inA")!;

        Scenes.Load("B");
        Assert.NotNull(GameObject.Find("inA"));
        Tick();
        Assert.True(inA.IsDestroyed);
        Assert.NotNull(GameObject.Find("inB"));
        Assert.False(keep.IsDestroyed);
        Assert.False(keepChild.IsDestroyed);
        Assert.Equal("B", Scenes.ActiveSceneName);
        Assert.Equal(["A", "B"], built);
    }

    [Fact]
    public void Unknown_scene_is_logged_not_thrown()
    {
        Scenes.Load("Nowhere");
        Tick();
        Assert.Equal(1, Partsy.Engine.Diagnostics.Debug.ErrorCount);
    }

    [Fact]
    public void Objects_of_the_old_scene_get_their_destroy_callbacks()
    {
        // Captured from the builder so that the log can still be read once the behaviour itself
        // has been destroyed.
        LifecycleLog? b = null;
        Scenes.Register("A", () => b = new GameObject("x").AddComponent<LifecycleLog>());
        Scenes.Register("B", () => { });
        Scenes.LoadNow("A");
        Tick();
        Scenes.Load("B");
        Tick();
        Assert.Contains("OnDestroy", b!.Log);
    }
}
