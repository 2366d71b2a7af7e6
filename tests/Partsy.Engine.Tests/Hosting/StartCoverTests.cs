using System.Collections;
using System.Reflection;
using System.Text.Json.Nodes;
using Partsy.Engine.Audio;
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
/// with the start-up hooks and the game's start in the same order as when it is built before the first frame.
/// </summary>
public sealed class StartCoverTests : IDisposable
{
    private static readonly List<string> Log = [];
    private readonly TempFolder _dir = new();

    public StartCoverTests() => Log.Clear();

    public void Dispose()
    {
        Prefs.Reset();
        World.Reset();
        Scenes.Reset();
        Graphics.Backend = new NullRenderBackend();
        _dir.Dispose();
    }

    [RuntimeInitialize(InitializeTime.BeforeSceneLoad)]
    private static void BeforeHook() => Log.Add("before hook");

    [RuntimeInitialize(InitializeTime.AfterSceneLoad)]
    private static void AfterHook() => Log.Add("after hook");

    private sealed class Game : IGame
    {
        public string Title => "cover";
        public IEnumerable<Assembly> StartupAssemblies => [typeof(StartCoverTests).Assembly];
        public IReadOnlyDictionary<string, double> BenchCounters { get; } = new Dictionary<string, double>();

        public void RegisterScenes(HostOptions options) => Scenes.Register("Menu", Build, () => Log.Add("preload"));

        public string FirstScene(HostOptions options) => "Menu";

        public void Started(HostContext context) => Log.Add("game started");

        private static IEnumerable Build()
        {
            Log.Add("build");
            new GameObject("first").AddComponent<Marker>();
            yield return null;
            new GameObject("second").AddComponent<Marker>();
        }
    }

    private sealed class Marker : Behaviour
    {
        protected override void Awake() => Log.Add("awake " + GameObject.Name);

        protected override void Start() => Log.Add("start " + GameObject.Name);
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
        ["preload", "before hook", "build", "awake first", "awake second", "after hook", "game started", "start first", "start second"];

    [Fact]
    public void The_first_frame_shows_the_cover_alone_and_the_scene_follows_with_its_hooks_in_order()
    {
        var host = new Host(Options(), behindCover: true);
        try
        {
            host.Start();
            Assert.Empty(Log);
            Assert.True(Scenes.CoverOpaque);
            Assert.True(Scenes.StartCover);

            host.RunOneFrame();
            // The frame went out cleared in the cover's colour, with nothing drawn; the scene's files were asked for and the
            // hooks before the scene ran once it was out.
            Assert.Equal(0, Renderer.LastWorldCount + Renderer.LastScreenCount);
            Assert.Equal(0, Graphics.DrawCalls);
            Assert.Null(GameObject.Find("first"));
            Assert.Equal(["preload", "before hook"], Log);

            host.RunOneFrame();
            Assert.True(Graphics.DrawCalls > 1, "the second frame shows no cover and progress bar");
            for (int i = 0; i < 200 && Scenes.Loading; i++)
            {
                host.RunOneFrame();
            }
            Assert.False(Scenes.Loading);
            Assert.Equal(Order, Log);
            Assert.Equal("Menu", Scenes.ActiveSceneName);
            Assert.Equal(0f, Scenes.CoverAlpha);
        }
        finally
        {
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
            Assert.Equal(Order, Log);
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
        var host = new Host(Options(path) with { Frames = 40 }, behindCover);
        host.Run();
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
    }
}
