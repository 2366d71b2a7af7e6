using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;
using System.Text.Json.Nodes;
using Partsy.Engine.Audio;
using Partsy.Engine.Diagnostics;
using Partsy.Engine.Hosting;
using Partsy.Engine.Input;
using Partsy.Engine.Rendering;
using Partsy.Engine.Routines;
using Partsy.Engine.Scene;
using Partsy.Engine.Storage;
using Partsy.Engine.Tests.Storage;

namespace Partsy.Engine.Tests.Hosting;

/// <summary>
/// A window's first frame shows the start's cover alone; the first scene is built behind it over the next frames,
/// with the start-up hooks and the game's start in the same order as when it is built before the first frame. Hooks
/// marked for the thread pool run there without holding up a frame, and still in their turn.
/// </summary>
public sealed class StartCoverTests : IDisposable
{
    private static readonly List<string> Log = [];
    private static readonly ConcurrentBag<int> PoolThreads = [];
    private static volatile bool _failLeading;
    private static ManualResetEventSlim? _holdPool;
    private readonly TempFolder _dir = new();

    public StartCoverTests()
    {
        Log.Clear();
        PoolThreads.Clear();
        _failLeading = false;
        _holdPool = null;
    }

    public void Dispose()
    {
        _holdPool?.Set();
        Prefs.Reset();
        World.Reset();
        Scenes.Reset();
        Graphics.Backend = new NullRenderBackend();
        _dir.Dispose();
    }

    private static void Note(string line)
    {
        lock (Log)
        {
            Log.Add(line);
        }
    }

    private static List<string> Logged()
    {
        lock (Log)
        {
            return [.. Log];
        }
    }

    [RuntimeInitialize(InitializeTime.BeforeSceneLoad, ThreadPool = true)]
    private static void LeadingPoolHook()
    {
        PoolThreads.Add(Environment.CurrentManagedThreadId);
        Note("leading pool hook");
        if (_failLeading)
        {
            throw new IOException("the leading hook's file is gone");
        }
    }

    [RuntimeInitialize(InitializeTime.BeforeSceneLoad)]
    private static void BeforeHook() => Note("before hook");

    [RuntimeInitialize(InitializeTime.BeforeSceneLoad, ThreadPool = true)]
    private static void PoolHook()
    {
        PoolThreads.Add(Environment.CurrentManagedThreadId);
        _holdPool?.Wait(TimeSpan.FromSeconds(10));
        Note("pool hook");
    }

    [RuntimeInitialize(InitializeTime.AfterSceneLoad)]
    private static void AfterHook() => Note("after hook");

    private sealed class Game : IGame
    {
        public string Title => "cover";
        public IEnumerable<Assembly> StartupAssemblies => [typeof(StartCoverTests).Assembly];
        public IReadOnlyDictionary<string, double> BenchCounters { get; } = new Dictionary<string, double>();

        public void RegisterScenes(HostOptions options) => Scenes.Register("Menu", Build, () => Note("preload"));

        public string FirstScene(HostOptions options) => "Menu";

        public void Started(HostContext context) => Note("game started");

        private static IEnumerable Build()
        {
            Note("build");
            new GameObject("first").AddComponent<Marker>();
            yield return null;
            new GameObject("second").AddComponent<Marker>();
        }
    }

    private sealed class Marker : Behaviour
    {
        protected override void Awake() => Note("awake " + GameObject.Name);

        protected override void Start() => Note("start " + GameObject.Name);
    }

    /// <summary>The engine's host with no devices, either way of building the first scene.</summary>
    private sealed class Host(HostOptions options, bool behindCover) : EngineHost(new Game(), options)
    {
        protected override bool FirstSceneBehindCover => behindCover;
        protected override IRenderBackend CreateRenderBackend() => new NullRenderBackend();
        protected override IAudioBackend CreateAudioBackend() => new NullAudioBackend();
        protected override IInputSource? DeviceInput => null;
        protected override double NextFrameDelta() => 1.0 / 60.0;
        // As on a display, a change waiting for the thread pool (the assets' listing) gets the rest of the frame.
        protected override void AfterFrame(long frame)
        {
            if (Scenes.WaitingForBackground)
            {
                BackgroundWork.Wait(TimeSpan.FromSeconds(1.0 / 60.0));
            }
            if (frame == 1)
            {
                FirstFramePresented();
            }
        }
    }

    private HostOptions Options(string? bench = null) => new() { DataDir = _dir["data"], Seed = 1, BenchFile = bench };

    private static readonly string[] Order =
    [
        "preload", "leading pool hook", "before hook", "pool hook", "build", "awake first", "awake second", "after hook",
        "game started", "start first", "start second",
    ];

    /// <summary>Frames until the first scene is live (the thread pool's hooks take what time they take).</summary>
    private static void RunUntilLoaded(EngineHost host)
    {
        var until = DateTime.UtcNow.AddSeconds(10);
        while (Scenes.Loading && DateTime.UtcNow < until)
        {
            host.RunOneFrame();
        }
        Assert.False(Scenes.Loading);
    }

    /// <summary>The log with the preload left out: the leading pool hook may run before or after it.</summary>
    private static List<string> HooksAndScene() => Logged().Where(l => l != "preload").ToList();

    [Fact]
    public void The_first_frame_shows_the_cover_alone_and_the_scene_follows_with_its_hooks_in_order()
    {
        var host = new Host(Options(), behindCover: true);
        try
        {
            host.Start();
            Assert.DoesNotContain("before hook", Logged());
            Assert.True(Scenes.CoverOpaque);
            Assert.True(Scenes.StartCover);

            host.RunOneFrame();
            // The frame went out cleared in the cover's colour, with nothing drawn; the scene's files were asked for once
            // it was out, and the hooks on the main thread wait for the next frame.
            Assert.Equal(0, Renderer.LastWorldCount + Renderer.LastScreenCount);
            Assert.Equal(0, Graphics.DrawCalls);
            Assert.Null(GameObject.Find("first"));
            Assert.Contains("preload", Logged());
            Assert.DoesNotContain("before hook", Logged());

            host.RunOneFrame();
            Assert.True(Graphics.DrawCalls > 1, "the second frame shows no cover and progress bar");
            RunUntilLoaded(host);
            Assert.Equal(Order.Where(l => l != "preload"), HooksAndScene());
            Assert.True(Logged().IndexOf("preload") < Logged().IndexOf("build"));
            Assert.DoesNotContain(Environment.CurrentManagedThreadId, PoolThreads);
            Assert.Equal("Menu", Scenes.ActiveSceneName);
            Assert.Equal(0f, Scenes.CoverAlpha);
        }
        finally
        {
            host.Stop();
        }
    }

    [Fact]
    public void Frames_go_on_while_a_hook_runs_on_the_thread_pool_and_the_scene_waits_for_it()
    {
        using var hold = new ManualResetEventSlim();
        _holdPool = hold;
        var host = new Host(Options(), behindCover: true);
        try
        {
            host.Start();
            var until = DateTime.UtcNow.AddSeconds(10);
            while (!Logged().Contains("before hook") && DateTime.UtcNow < until)
            {
                host.RunOneFrame();
            }
            // The hook after the main thread's one is held: frames still run, under the cover, and no object of the
            // scene exists.
            host.RunFrames(30);
            Assert.Contains("before hook", Logged());
            Assert.DoesNotContain("build", Logged());
            Assert.Null(GameObject.Find("first"));
            Assert.True(Scenes.CoverOpaque);

            hold.Set();
            RunUntilLoaded(host);
            Assert.Equal(Order.Where(l => l != "preload"), HooksAndScene());
        }
        finally
        {
            hold.Set();
            _holdPool = null;
            host.Stop();
        }
    }

    [Fact]
    public void A_hook_that_fails_on_the_thread_pool_is_logged_and_the_start_goes_on()
    {
        _failLeading = true;
        var errors = new ConcurrentQueue<string>();
        void OnLine(LogLine line)
        {
            if (line.Level == LogLevel.Error)
            {
                errors.Enqueue(line.Text);
            }
        }
        Debug.LineWritten += OnLine;
        var host = new Host(Options(), behindCover: true);
        try
        {
            host.Start();
            RunUntilLoaded(host);
            Assert.Contains(errors, e => e.Contains("start-up hook StartCoverTests.LeadingPoolHook") && e.Contains("the leading hook's file is gone"));
            Assert.Equal(Order.Where(l => l != "preload"), HooksAndScene());
        }
        finally
        {
            Debug.LineWritten -= OnLine;
            host.Stop();
        }
    }

    [Fact]
    public void Built_before_the_first_frame_the_first_scene_keeps_the_same_order()
    {
        var host = new Host(Options(), behindCover: false);
        try
        {
            host.Start();
            Assert.NotNull(GameObject.Find("second"));
            Assert.False(Scenes.Loading);
            host.RunOneFrame();
            // With no frames to keep, every hook runs on the calling thread, in its turn.
            Assert.Equal(Order, Logged());
            Assert.All(PoolThreads, id => Assert.Equal(Environment.CurrentManagedThreadId, id));
        }
        finally
        {
            host.Stop();
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_bench_gives_the_first_frame_and_the_first_scene_ready_apart(bool behindCover)
    {
        var path = _dir["bench.json"];
        var host = new Host(Options(path), behindCover);
        // Frames here take no time: the thread pool's hooks are given what they need before the frames of play.
        host.Start();
        RunUntilLoaded(host);
        host.RunFrames(40);
        host.Stop();
        // The bench's recording of draws ends with its host: it is process-wide, and later runs must not inherit it.
        Assert.False(Graphics.Recording);

        var root = JsonNode.Parse(File.ReadAllText(path))!;
        double startup = root["startup_ms"]!.GetValue<double>(), ready = root["first_scene_ready_ms"]!.GetValue<double>();
        Assert.True(startup > 0);
        Assert.True(ready >= startup, $"first scene ready at {ready} ms, before the first frame at {startup} ms");
        Assert.True(root["first_scene_load_ms"]!.GetValue<double>() > 0);
        var menu = root["scenes"]!["Menu"]!;
        Assert.Equal(1, menu["loads"]!.GetValue<int>());
        // Either way the first scene is the start-up's: built behind the cover it spans frames, whose figures are
        // kept apart from the scene changes of the running game.
        Assert.Equal(0, menu["load_frames_max"]!.GetValue<int>());
        Assert.Equal(behindCover, root["first_scene_frames"]!.GetValue<int>() > 1);
        Assert.Equal(behindCover, root["first_scene_frame_ms_max"]!.GetValue<double>() > 0);
        // What each start frame did, and each hook's time, the thread pool's marked as such.
        Assert.Equal(behindCover, root["first_scene_frames_ms"]!.AsArray().Count > 1);
        var hooks = root["startup_hooks_ms"]!.AsObject();
        Assert.Equal(behindCover, hooks.ContainsKey("StartCoverTests.PoolHook (thread pool)"));
        Assert.True(hooks.ContainsKey("StartCoverTests.BeforeHook"));
    }
}
