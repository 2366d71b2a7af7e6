/*
 * Checks scene changes made a piece at a time: a cover fades in over the running old scene,
 * background work is waited for, the old objects are destroyed, and the new scene is built in
 * steps before its objects awake, start and go live. Tests register scenes as plain builders or as
 * iterators whose yields mark the steps, request a change, and tick until Scenes.Loading is false.
 * Order is read from shared string lists. The scene, background and graphics settings are static,
 * so the tests set them up and put back what would leak into others.
 */
using System.Collections;
using Partsy.Engine.Diagnostics;
using Partsy.Engine.Input;
using Partsy.Engine.Routines;
using Partsy.Engine.Scene;

namespace Partsy.Engine.Tests.Scene;

/// <summary>Scene changes spread over frames behind a cover, as the hosts make them.</summary>
public class SpreadLoadTests : EngineFixture
{
    public SpreadLoadTests()
    {
        Scenes.SpreadLoads = true;
        // As small as it goes: every frame takes one piece of the change or little more.
        Scenes.FrameBudgetMs = 0;
        // Tracked tasks and adopters are registered statically, and one test tracks a task that
        // never completes, so they are cleared on both sides of each test.
        BackgroundWork.Reset();
    }

    public override void Dispose()
    {
        BackgroundWork.Reset();
        base.Dispose();
    }

    /// <summary>A behaviour that notes, in one shared list, what it saw and when.</summary>
    private sealed class Probe : Behaviour
    {
        public List<string> Log = null!;
        public string Id = "";
        public int Value;

        protected override void Awake() => Log.Add($"{Id}.Awake({Value})");
        protected override void Start() => Log.Add($"{Id}.Start");
        protected override void Update() => Log.Add($"{Id}.Update");
        protected override void OnDestroy() => Log.Add($"{Id}.OnDestroy");
    }

    private static Probe Make(List<string> log, string id, int value = 0, Transform? parent = null)
    {
        // The scope lasts until the method returns, so Log, Id and Value are set before Awake can
        // run; Awake would otherwise write to a null Log. While a scene is being built in steps,
        // Awake waits longer still, for the last step.
        using var scope = World.Current.Build();
        var p = new GameObject(id, parent).AddComponent<Probe>();
        p.Log = log;
        p.Id = id;
        p.Value = value;
        return p;
    }

    /// <summary>Ticks until the change is over; the frames it took.</summary>
    private int TickUntilLoaded(int limit = 600)
    {
        // The limit turns a change that hangs into a failed assertion instead of an endless loop.
        // With no change under way, no frame is ticked and the result is 0.
        int n = 0;
        while (Scenes.Loading && n < limit)
        {
            Tick();
            n++;
        }
        Assert.False(Scenes.Loading, "the change did not end");
        return n;
    }

    [Fact]
    public void The_old_scene_plays_under_the_fading_cover_then_the_new_one_is_built_frozen_and_goes_live_whole()
    {
        var log = new List<string>();
        Scenes.Register("A", () => Make(log, "a"));
        Scenes.Register("B", BuildB);
        // Each yield ends one step, so b1 exists for some frames before b2 does and must stay
        // asleep meanwhile.
        IEnumerable BuildB()
        {
            var b1 = Make(log, "b1");
            yield return null;
            // A field set a step after the object was made is seen by its Awake: Awake waits for the last step.
            b1.Value = 7;
            yield return null;
            Make(log, "b2");
            log.Add("built");
        }
        Scenes.LoadNow("A");
        var keep = Make(log, "keep");
        GameObject.DontDestroyOnLoad(keep.GameObject);
        Tick();
        // Drops the entries of the first load, so every index and count below belongs to the
        // change to B.
        log.Clear();

        Scenes.Load("B");
        Tick();
        Assert.True(Scenes.Loading);
        // After one tick the cover is neither absent nor whole, and the old scene must still be
        // updating beneath it.
        Assert.InRange(Scenes.CoverAlpha, 0.01f, 0.99f);
        Assert.Contains("a.Update", log);
        int frames = TickUntilLoaded();
        Assert.True(frames > 3, "the change happened all at once");
        Assert.Equal(0f, Scenes.CoverAlpha);

        // The old scene ran until its cover was whole and was destroyed before the new one was built.
        int lastA = log.LastIndexOf("a.Update");
        // A missing entry has index -1, and nothing is below that, so this also proves that
        // a.OnDestroy was logged.
        Assert.True(lastA < log.IndexOf("a.OnDestroy"));
        Assert.True(log.IndexOf("a.OnDestroy") < log.IndexOf("built"));
        // Awake after the last step (with the late field), then Start, then the first Update: never an Update first.
        Assert.True(log.IndexOf("built") < log.IndexOf("b1.Awake(7)"));
        Assert.True(log.IndexOf("b2.Awake(0)") < log.IndexOf("b1.Start"));
        Assert.True(log.IndexOf("b2.Start") < log.IndexOf("b1.Update"));
        // The surviving object never stopped.
        Assert.True(log.Count(l => l == "keep.Update") >= frames - 1);
        Assert.Equal("B", Scenes.ActiveSceneName);
        // LoadNow of A counts as a load too, so the count stands at two after B.
        Assert.Equal(1, Scenes.LoadCount - 1);

        Tick();
        Assert.Contains("b1.Update", log);
        Assert.Equal(0, Debug.ErrorCount);
    }

    [Fact]
    public void Work_queued_by_a_start_runs_a_step_at_a_time_before_the_first_update()
    {
        var log = new List<string>();
        Scenes.Register("A", () => { });
        // Log can be assigned after AddComponent because Worker has no Awake; its first use is in
        // Start.
        Scenes.Register("B", () => new GameObject("worker").AddComponent<Worker>().Log = log);
        Scenes.LoadNow("A");
        Scenes.Load("B");
        TickUntilLoaded();
        Tick();
        // Entries of part.Start are left out, so the test does not fix where that call falls among
        // the others.
        Assert.Equal(["Start", "step 0", "step 1", "step 2", "part.Awake(3)", "Update"], log.Where(l => l != "part.Start").Take(6));
    }

    private sealed class Worker : Behaviour
    {
        public List<string> Log = null!;

        protected override void Start()
        {
            Log.Add("Start");
            // Hands the iterator over without running any of it here. The scene change advances
            // it, and Worker's first Update has to wait until it is finished.
            Scenes.BeforeFirstFrame(Steps());
        }

        /// <summary>
        /// Three yields make four advances: steps 0, 1 and 2, then a last one that creates the part
        /// and ends.
        /// </summary>
        private IEnumerator Steps()
        {
            for (int i = 0; i < 3; i++)
            {
                Log.Add("step " + i);
                yield return null;
            }
            // Made by the work: it wakes at once (with its fields set in its own build scope) and starts before the scene runs.
            using (World.Current.Build())
            {
                Make(Log, "part", 3);
            }
        }

        protected override void Update()
        {
            // Only the first Update is noted, so the log does not depend on how many frames are
            // ticked.
            if (!Log.Contains("Update"))
            {
                Log.Add("Update");
            }
        }
    }

    [Fact]
    public void Immediate_changes_run_the_work_at_once()
    {
        // Overrides the constructor's setting: the change and its queued work must then be over
        // within the two ticks, with the same order of entries as when spread.
        Scenes.SpreadLoads = false;
        var log = new List<string>();
        Scenes.Register("B", () => new GameObject("worker").AddComponent<Worker>().Log = log);
        Scenes.Load("B");
        Tick(2);
        Assert.Equal(["Start", "step 0", "step 1", "step 2", "part.Awake(3)"], log.Take(5));
    }

    [Fact]
    public void A_newer_request_takes_the_place_of_one_still_fading_and_a_later_one_follows_the_change()
    {
        var built = new List<string>();
        var preloaded = new List<string>();
        foreach (var n in new[] { "A", "B", "C", "D" })
        {
            // The second delegate is the preload, which runs ahead of the build. Keeping two lists
            // shows that a scene can be read ahead and yet never built.
            Scenes.Register(n, () => built.Add(n), () => preloaded.Add(n));
        }
        Scenes.LoadNow("A");
        Scenes.Load("B");
        // One tick is enough to start B's fade and its preload, but not to build it, so C can
        // still replace it.
        Tick();
        Scenes.Load("C");
        TickUntilLoaded();
        Assert.Equal(["A", "C"], built);
        // The first scene, built at once, reads ahead too; B's read-ahead was started before C took its place.
        Assert.Equal(["A", "B", "C"], preloaded);

        Scenes.Load("B");
        // B can be replaced only while it is fading, so the loop runs until its name is active,
        // which lies past that point.
        for (int i = 0; i < 600 && Scenes.ActiveSceneName != "B"; i++)
        {
            Tick();
        }
        // The screen is covered and B is under way: D has to wait for it, then replaces it.
        Scenes.Load("D");
        TickUntilLoaded();
        Assert.Equal(["A", "C", "B", "D"], built);
        Assert.Equal("D", Scenes.ActiveSceneName);
    }

    [Fact]
    public void The_cover_stays_until_the_pictures_going_up_in_bands_are_all_on_the_device()
    {
        var log = new List<string>();
        var backend = new UI.RecordingBackend();
        // The backend is static, so the old one is kept and put back in the finally block even if
        // an assertion fails.
        var before = Partsy.Engine.Rendering.Graphics.Backend;
        Partsy.Engine.Rendering.Graphics.Backend = backend;
        try
        {
            Scenes.Register("A", () => Make(log, "a"));
            Scenes.Register("B", () => Make(log, "b"));
            Scenes.LoadNow("A");
            Tick();

            // A single pending byte is enough to hold the cover: after 60 frames B has started but
            // has not updated once.
            backend.PendingUploadBytes = 1;
            Scenes.Load("B");
            Tick(60);
            // Built and started under the cover, but not live while a picture is still half up.
            Assert.True(Scenes.Loading);
            Assert.Equal(1f, Scenes.CoverAlpha);
            Assert.Contains("b.Start", log);
            Assert.DoesNotContain("b.Update", log);

            backend.PendingUploadBytes = 0;
            TickUntilLoaded();
            Assert.Contains("b.Update", log);
        }
        finally
        {
            Partsy.Engine.Rendering.Graphics.Backend = before;
        }
    }

    [Fact]
    public void The_preload_runs_once_and_the_change_waits_for_the_thread_pool()
    {
        int preloads = 0;
        // Stands for a read whose end the test decides: the tracked task is incomplete until
        // SetResult is called.
        var gate = new TaskCompletionSource();
        Scenes.Register("A", () => { });
        Scenes.Register("B", () => new GameObject("inB"), () =>
        {
            preloads++;
            BackgroundWork.Track(gate.Task);
        });
        Scenes.LoadNow("A");
        Scenes.Load("B");
        // Forty frames are enough to make the cover whole. With the task still open, the change
        // then waits with A as the active scene, and the preload must not be run again in any of
        // those frames.
        Tick(40);
        Assert.Equal(1, preloads);
        Assert.True(Scenes.WaitingForBackground);
        Assert.Equal("A", Scenes.ActiveSceneName);
        Assert.Equal(1f, Scenes.CoverAlpha);

        gate.SetResult();
        TickUntilLoaded();
        Assert.Equal(1, preloads);
        Assert.NotNull(GameObject.Find("inB"));
    }

    [Fact]
    public void Files_that_never_come_hold_the_change_only_so_long()
    {
        Scenes.Register("A", () => { });
        // Nothing holds on to this completion source, so its task can never finish, and only the
        // time limit can end the wait.
        Scenes.Register("B", () => new GameObject("inB"), () => BackgroundWork.Track(new TaskCompletionSource().Task));
        Scenes.LoadNow("A");
        Scenes.Load("B");
        // Frames of a second each: the wait is counted in real time.
        for (int i = 0; i < 20 && Scenes.Loading; i++)
        {
            // Twenty such frames bound the wait at 20 s. Giving up must leave one warning and
            // still build B.
            Loop.Tick(1.0);
        }
        Assert.False(Scenes.Loading);
        Assert.NotNull(GameObject.Find("inB"));
        Assert.Equal(1, Debug.WarningCount);
    }

    [Fact]
    public void A_failing_step_is_logged_and_the_change_still_ends()
    {
        Scenes.Register("A", () => { });
        Scenes.Register("B", Broken);
        static IEnumerable Broken()
        {
            // Made in the first step, before the failure in the second. What is already built
            // stays, and the scene becomes active without the rest.
            new GameObject("first");
            yield return null;
            throw new InvalidOperationException("bad data");
        }
        Scenes.LoadNow("A");
        Scenes.Load("B");
        TickUntilLoaded();
        Assert.Equal("B", Scenes.ActiveSceneName);
        Assert.NotNull(GameObject.Find("first"));
        Assert.Equal(1, Debug.ErrorCount);
    }

    [Fact]
    public void The_old_scene_is_destroyed_a_leaf_at_a_time_in_the_order_of_a_whole_destroy()
    {
        var spread = new List<string>();
        var whole = new List<string>();
        // Builds and destroys the same tree twice, spread and whole, each time from a reset world
        // so that the second run finds nothing left by the first.
        foreach (var (log, spreadMode) in new[] { (spread, true), (whole, false) })
        {
            World.Reset();
            Scenes.Reset();
            Scenes.SpreadLoads = spreadMode;
            Scenes.FrameBudgetMs = 0;
            Scenes.Register("A", () =>
            {
                var root = Make(log, "root");
                var left = Make(log, "left", parent: root.Transform);
                Make(log, "left.child", parent: left.Transform);
                Make(log, "right", parent: root.Transform);
                Make(log, "other");
            });
            Scenes.Register("B", () => { });
            Scenes.LoadNow("A");
            Tick();
            log.Clear();
            Scenes.Load("B");
            TickUntilLoaded();
            // The two modes take different numbers of frames and so log different numbers of
            // updates; only the order of destruction can be compared.
            log.RemoveAll(l => !l.EndsWith(".OnDestroy"));
        }
        // root, left, left.child, right and other make five. The count keeps the comparison below
        // from passing on two empty lists.
        Assert.Equal(5, whole.Count);
        Assert.Equal(whole, spread);
    }

    [Fact]
    public void Taps_are_held_back_while_a_change_is_under_way()
    {
        Scenes.Register("A", () => { });
        Scenes.Register("B", () => { });
        Scenes.LoadNow("A");
        Scenes.Load("B");
        var frame = new InputFrame { HasPointer = true, PointerHeld = true };
        // Process changes the frame it is given: during a change it clears PointerHeld. That is
        // why the same frame has to be set to held again before the second call.
        InputSystem.Process(frame);
        Assert.False(frame.PointerHeld);
        TickUntilLoaded();
        frame.PointerHeld = true;
        InputSystem.Process(frame);
        Assert.True(frame.PointerHeld);
        // The input system is static and has just seen a held pointer, which must not carry over
        // into another test.
        InputSystem.Reset();
    }

    [Fact]
    public void A_change_reports_its_worst_frame_its_total_and_its_frames()
    {
        var seen = new List<(string, double)>();
        Scenes.Register("A", () => { });
        Scenes.Register("B", Steps);
        static IEnumerable Steps()
        {
            for (int i = 0; i < 5; i++)
            {
                new GameObject("o" + i);
                yield return null;
            }
        }
        Scenes.LoadNow("A");
        // Subscribed after LoadNow, so the handler sees the change to B only.
        Scenes.Loaded += (n, ms) => seen.Add((n, ms));
        Scenes.Load("B");
        int frames = TickUntilLoaded();
        var stats = Scenes.LastLoad;
        Assert.Equal("B", stats.Name);
        // The event carries the worst frame's time, not the total.
        Assert.Equal([("B", stats.MaxFrameMs)], seen);
        Assert.InRange(stats.Frames, 3, frames);
        Assert.InRange(stats.MaxFrameMs, 0, stats.TotalMs);
    }

    private static void Spin(double ms)
    {
        // A busy loop, since a sleep can overrun by many milliseconds and would upset budgets of
        // three or four. It takes at least the time asked for, and returns almost at once for 0.
        var sw = System.Diagnostics.Stopwatch.StartNew();
        while (sw.Elapsed.TotalMilliseconds < ms)
        {
        }
    }

    [Theory]
    [InlineData(0, 2)]
    [InlineData(4, 1)]
    public void Covered_steps_run_in_order_and_stop_where_the_frames_share_ends(double drawMs, int mostStepsInAFrame)
    {
        // Steps of a millisecond each under a three-millisecond share: two fit in a frame that drew in no time, and a
        // frame whose drawing spent the share already still moves the change on by one step.
        Scenes.CoveredFrameBudgetMs = 3;
        var ran = new List<(int Step, long Frame)>();
        Scenes.Register("A", () => { });
        Scenes.Register("B", Steps);
        IEnumerable Steps()
        {
            for (int i = 0; i < 12; i++)
            {
                Spin(1);
                // Pairs each step with the frame it ran in, so that steps can later be counted per
                // frame.
                ran.Add((i, Partsy.Engine.Timing.Time.FrameCount));
                yield return null;
            }
        }
        Scenes.LoadNow("A");
        // Drawing costs time only under an opaque cover, so the fade is not slowed. At 4 ms it
        // overspends the 3 ms share before any step has run.
        Loop.Render = () => Spin(Scenes.CoverOpaque ? drawMs : 0);
        Scenes.Load("B");
        TickUntilLoaded();

        // Proves that no step was skipped, repeated or run out of order.
        Assert.Equal(Enumerable.Range(0, 12), ran.Select(r => r.Step));
        var perFrame = ran.GroupBy(r => r.Frame).Select(g => g.Count()).ToList();
        // Only the upper bound is strict: a slow machine fits fewer steps into a frame and still
        // passes.
        Assert.InRange(perFrame.Max(), 1, mostStepsInAFrame);
    }

    [Fact]
    public void While_the_cover_fades_each_frame_takes_up_one_finished_read_that_fills_its_share()
    {
        Scenes.CoveredFrameBudgetMs = 3;
        int left = 6;
        var perFrame = new Dictionary<long, int>();
        // Reads of two milliseconds each to take up: one fills a fading frame's share, so a frame takes one only.
        BackgroundWork.AddAdopter(stop =>
        {
            // Takes up reads until stop reports that the share is spent. Returning false asks to
            // be called again in a later frame, true says that nothing is left: the first call
            // takes one read, leaves five and returns false.
            while (left > 0)
            {
                Spin(2);
                left--;
                long frame = Partsy.Engine.Timing.Time.FrameCount;
                perFrame[frame] = perFrame.GetValueOrDefault(frame) + 1;
                if (stop())
                {
                    return left == 0;
                }
            }
            return true;
        });
        Scenes.Register("A", () => { });
        Scenes.Register("B", () => { });
        Scenes.LoadNow("A");
        Scenes.Load("B");
        TickUntilLoaded();

        Assert.Equal(0, left);
        // Six reads at one per frame must have been spread over six different frames.
        Assert.All(perFrame.Values, n => Assert.Equal(1, n));
    }
}
