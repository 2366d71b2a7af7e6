using System.Diagnostics;
using System.Reflection;
using Partsy.Engine.Audio;
using Partsy.Engine.Diagnostics;
using Partsy.Engine.Input;
using Partsy.Engine.Maths;
using Partsy.Engine.Platform;
using Partsy.Engine.Rendering;
using Partsy.Engine.Routines;
using Partsy.Engine.Scene;
using Partsy.Engine.Storage;
using Partsy.Engine.Timing;
using Debug = Partsy.Engine.Diagnostics.Debug;

namespace Partsy.Engine.Hosting;

/// <summary>
/// The part of a host both kinds share: set up the world and the engine's services, run the start-up hooks around
/// the first scene, then tick the frame loop until the run ends. Subclasses supply the devices and the clock.
/// </summary>
public abstract class EngineHost
{
    private readonly InputFrame _inputFrame = new();
    private BenchRecorder? _bench;

    /// <summary>A running estimate of a frame's cost without a scene change, in milliseconds.</summary>
    private double _typicalFrameMs = 0.5;

    /// <summary>The whole cost of the frames of the scene change under way: the most in one frame, in all, frames.</summary>
    private (double MaxMs, double TotalMs, int Frames) _change;
    private FrameBreakdown.Mark _frameMark;
    private FrameBreakdown? _changeWorst;

    /// <summary>The start's compiling on the thread pool; null where the host compiles nothing ahead.</summary>
    private Task<WarmupReport>? _warmup;
    private bool _startGarbageCollected;

    /// <summary>When the start's cover began to wait on the warm-up (a <see cref="Stopwatch"/> timestamp; 0 before).</summary>
    private long _warmupWaitStarted;

    /// <summary>A scene change that ended in the frame running, reported once the frame's whole cost is known.</summary>
    private SceneLoadStats? _endedChange;

    /// <summary>The start-up hooks of the game's code, found on the thread pool while the window opens.</summary>
    private StartupHooks? _hooks;

    /// <summary>True once the game's start (<see cref="IGame.Started"/>) has run after the hooks of the first scene.</summary>
    private bool _gameStarted;

    /// <summary>True from Start until the first frame has gone out, when the start's cover begins the first scene.</summary>
    private bool _firstScenePending;

    /// <summary>True once the first scene is built and live, cover gone.</summary>
    private bool _firstSceneDone;

    private bool _firstSceneReadyMarked;

    /// <summary>Main-thread work done between two frames (the start-up hooks), counted in the next frame's time.</summary>
    private double _carriedMs;

    protected EngineHost(IGame game, HostOptions options)
    {
        Game = game;
        Options = options;
        Context = new HostContext(options, new InputScript());
    }

    public IGame Game { get; }
    public HostOptions Options { get; }
    public HostContext Context { get; }
    public FrameLoop Loop { get; } = new();

    /// <summary>Frames run so far.</summary>
    public long FramesRun { get; private set; }

    protected abstract IRenderBackend CreateRenderBackend();
    protected abstract IAudioBackend CreateAudioBackend();

    /// <summary>The device's input, or null where only the script drives the pointer.</summary>
    protected abstract IInputSource? DeviceInput { get; }

    /// <summary>Real seconds of the frame about to run.</summary>
    protected abstract double NextFrameDelta();

    /// <summary>
    /// True once the window (or the input script) asked to close and <see cref="Application.MayClose"/> let it; the
    /// run then ends after the frame. The child lock holds such a request until its gate is answered.
    /// </summary>
    public bool CloseAccepted { get; private set; }

    protected virtual void Shutdown()
    {
    }

    /// <summary>Called after each frame has been presented.</summary>
    protected virtual void AfterFrame(long frame)
    {
    }

    /// <summary>
    /// True where the first frame shows the start's cover at once and the first scene is built behind it over the
    /// next frames (a window); false builds the first scene in <see cref="Start"/> (headless runs and tests).
    /// </summary>
    protected virtual bool FirstSceneBehindCover => false;

    /// <summary>
    /// Sets everything up and loads the first scene, or (<see cref="FirstSceneBehindCover"/>) starts it behind the
    /// start's cover; <see cref="RunFrames"/> then plays.
    /// </summary>
    public void Start()
    {
        StartupClock.Mark("runtime");
        World.Reset();
        Scenes.Reset();
        BackgroundWork.Reset();
        Scenes.SpreadLoads = true;
        InputSystem.Reset();
        Reactive.Install();
        Rng.Init(Options.Seed ?? Environment.TickCount);
        DataFolder.Use(Options.DataDir);
        // Before anything touches the folder's files: a second process on it stops here.
        DataFolderLock.Acquire(DataFolder.Path);
        AssetIndex.Seal();
        Debug.SetFileSink(RotatingFileLog.Open(DataFolder.Path));
        SystemInfo.LanguageOption = Options.Language;
        UrlOpener.Launcher = Options.Headless || Options.ScriptedInput ? new RecordingUrlLauncher() : new SystemUrlLauncher();
        Clipboard.Backend = new RecordingClipboard();
        Screen.Mode = new RememberedWindowMode(Options.Fullscreen);
        CloseAccepted = false;

        Application.Reset();
        Application.QuitRequested += Context.Quit;
        var found = Task.Run(() => StartupHooks.Find(Game.StartupAssemblies));
        var hooks = _hooks = new StartupHooks(found);
        _gameStarted = false;
        _warmupWaitStarted = 0;
        _startGarbageCollected = false;

        // The settings, the texts and the game's scenes are set up on the thread pool while the main thread opens the
        // window (it mostly waits on the window system and the graphics driver); neither touches what the other
        // does, and the window's backend becomes the current one only once both are done. What the game reads ahead
        // from there (its data, its fonts) is under way while the window opens.
        var setUp = Task.Run(SetUpGame);
        if (FirstSceneBehindCover)
        {
            // The hooks before the first scene that may run on the thread pool start there once the game is set up.
            hooks.StartLeading(setUp);
        }
        // The code is compiled on the thread pool from here, while the window opens and the first scene is built; the
        // main thread only starts it.
        var roots = StartRoots(setUp, found);
        _warmup = Task.Run(() =>
        {
            var code = Game.StartupAssemblies.Append(typeof(EngineHost).Assembly).Append(GetType().Assembly).ToArray();
            // Which per-frame callbacks each behaviour type has is reflection the first object of the type would wait
            // on; the network check's first call reads the system's interfaces through code run for the first time;
            // the reactive library's common chains run once, so their code is compiled here.
            Task.Run(() =>
            {
                BehaviourCallbacks.Prefill(code);
                SystemInfo.AnyInterfaceUp();
                Reactive.WarmUp();
            });
            return CodeWarmup.Run(code, roots, FrameRoots());
        });
        StartupClock.Mark("before_window");
        IRenderBackend backend;
        try
        {
            backend = CreateRenderBackend();
        }
        catch
        {
            WaitQuietly(setUp);
            throw;
        }
        var first = setUp.GetAwaiter().GetResult();
        if (!Scenes.Exists(first))
        {
            throw new InvalidOperationException($"the first scene '{first}' is not registered");
        }
        Graphics.Backend = backend;
        StartupClock.Mark("window_open");
        AudioSystem.Backend = CreateAudioBackend();
        if (!FirstSceneBehindCover)
        {
            Fonts.PrepareAgain();
        }
        _firstSceneDone = false;
        _firstSceneReadyMarked = false;
        Scenes.Loaded += (_, _) => _firstSceneDone = _firstSceneDone || !Scenes.Loading;
        if (Options.BenchFile is not null)
        {
            _bench = new BenchRecorder(Options.BenchFile);
            var bench = _bench;
            Scenes.Loaded += (_, _) => SceneChangeEnded(bench);
            Graphics.Recording = true;
        }

        Loop.Input = PollInput;
        Loop.Render = Renderer.RenderFrame;
        Loop.EndOfFrame = EndOfFrame;

        if (FirstSceneBehindCover)
        {
            // The first frame shows the cover alone; the scene is built behind it over the next frames once the
            // hooks before it have all ended, and its own hooks and the game's start follow its objects' Awake, each
            // in its frame's share.
            _firstScenePending = true;
            Scenes.LoadBehindStartCover(first, BeforeFirstSceneStep, FirstSceneAwakeStep);
            return;
        }
        Scenes.LoadNow(first, () => hooks.RunAll(InitializeTime.BeforeSceneLoad));
        hooks.RunAll(InitializeTime.AfterSceneLoad);
        StartGame();
    }

    /// <summary>
    /// Where the start's code begins, for the warm-up to take after the frame's code, in the order the start needs
    /// it: the host's steps that run the hooks and start the game (called through delegates, so no walk from the
    /// frame finds them), the hooks (the frames after the first run them), the first scene's preload and builder,
    /// the game's start, then the game, the host and its frame.
    /// </summary>
    private Task<MemberInfo[]> StartRoots(Task<string> setUp, Task<MethodInfo[]> hooks) =>
        Task.WhenAll(setUp, hooks).ContinueWith(_ => (MemberInfo[])
        [
            new Func<Func<bool>, bool>(BeforeFirstSceneStep).Method, new Func<Func<bool>, bool>(FirstSceneAwakeStep).Method,
            .. hooks.Result, .. Scenes.MethodsOf(setUp.Result).Reverse(), new Action<HostContext>(Game.Started).Method,
            Game.GetType(),
            GetType(), typeof(EngineHost), typeof(FrameLoop), typeof(Renderer), typeof(InputSystem), typeof(SceneLoad),
        ], TaskContinuationOptions.OnlyOnRanToCompletion);

    /// <summary>Where a frame's code begins: the frame itself and the loop's callbacks it runs through delegates.</summary>
    private MethodBase[] FrameRoots() =>
        [new Action(RunOneFrame).Method, new Action(PollInput).Method, new Action(Renderer.RenderFrame).Method, new Action(EndOfFrame).Method];

    /// <summary>The settings store, the texts in the player's language and the game's scenes; returns the first scene.</summary>
    private string SetUpGame()
    {
        Prefs.Load(DataFolder.Path);
        Localization.Localization.Load(Assets.FullPath("i18n"), SystemInfo.Language);
        Game.RegisterScenes(Options);
        return Game.FirstScene(Options);
    }

    private static void WaitQuietly(Task task)
    {
        try
        {
            task.Wait();
        }
        catch (AggregateException)
        {
            // The window's failure is the one reported.
        }
    }

    /// <summary>The hooks before the first scene, within the frame's share; true once all have ended.</summary>
    private bool BeforeFirstSceneStep(Func<bool> stop) => _hooks!.Step(InitializeTime.BeforeSceneLoad, stop);

    /// <summary>The first scene's objects are awake: its hooks, then the game's start, within the frame's share.</summary>
    private bool FirstSceneAwakeStep(Func<bool> stop)
    {
        if (!_hooks!.Step(InitializeTime.AfterSceneLoad, stop))
        {
            return false;
        }
        if (!_gameStarted && stop())
        {
            return false;
        }
        StartGame();
        return WarmupDoneOrLongEnough();
    }

    /// <summary>How long the start's cover may wait on the compiling ahead, so the start's garbage is collected behind it.</summary>
    public const double WarmupWaitMs = 300;

    /// <summary>
    /// True once the compiling ahead has ended, or the cover has waited <see cref="WarmupWaitMs"/> on it: ended in
    /// time, its garbage is collected behind the cover, not in a frame of the game.
    /// </summary>
    private bool WarmupDoneOrLongEnough()
    {
        if (_warmup is not { IsCompleted: false })
        {
            return true;
        }
        if (_warmupWaitStarted == 0)
        {
            _warmupWaitStarted = Stopwatch.GetTimestamp();
        }
        return Stopwatch.GetElapsedTime(_warmupWaitStarted).TotalMilliseconds >= WarmupWaitMs;
    }

    private void StartGame()
    {
        if (!_gameStarted)
        {
            _gameStarted = true;
            Game.Started(Context);
        }
    }

    /// <summary>Runs frames until the frame limit, a quit request or the window's close.</summary>
    public void RunFrames()
    {
        while (!Context.QuitRequested && !CloseAccepted && (Options.Frames == 0 || FramesRun < Options.Frames))
        {
            RunOneFrame();
        }
    }

    /// <summary>Runs a given number of frames (tests, tools).</summary>
    public void RunFrames(int count)
    {
        for (int i = 0; i < count; i++)
        {
            RunOneFrame();
        }
    }

    public void RunOneFrame()
    {
        bool firstSceneShown = _firstSceneDone;
        bool changing = Scenes.Loading;
        double dt = NextFrameDelta();
        _bench?.Gc.FrameStart();
        long allocBefore = GC.GetAllocatedBytesForCurrentThread();
        _bench?.Start.Mark();
        if (_bench is not null)
        {
            _frameMark = FrameBreakdown.Mark.Now();
        }
        long t0 = Stopwatch.GetTimestamp();
        Loop.Tick(dt);
        if (InputState.CloseRequested && !CloseAccepted && Application.MayClose())
        {
            CloseAccepted = true;
        }
        long t1 = Stopwatch.GetTimestamp();
        long alloc = GC.GetAllocatedBytesForCurrentThread() - allocBefore;
        double uploadMs = Graphics.TakeUploadMs();
        _bench?.Gc.FrameEnd(uploadMs, firstSceneShown);
        _bench?.Jit.FrameEnd(_frameMark, firstSceneShown, FramesRun);
        FramesRun++;
        double carried = _carriedMs;
        double ms = Stopwatch.GetElapsedTime(t0, t1).TotalMilliseconds + carried;
        _carriedMs = 0;
        PaceSceneLoads(ms);
        if (_bench is not null)
        {
            var (phase, stepMs) = Scenes.LastStep;
            string phaseName = phase?.ToString() ?? "";
            double hooksMs = _hooks?.TakeMainThreadMs() ?? 0;
            if (changing || Scenes.Loading || _endedChange is not null)
            {
                CountChangeFrame(ms, phaseName, stepMs, hooksMs, uploadMs, carried);
            }
            EndSceneChange(_bench);
            _bench.Frame(ms, alloc, Graphics.DrawCalls);
            if (!firstSceneShown)
            {
                _bench.Start.Frame(ms, phaseName, stepMs, hooksMs, uploadMs, carried);
            }
        }
        AfterFrame(FramesRun);
        if (firstSceneShown && !_firstSceneReadyMarked)
        {
            // This frame showed the first scene built, with no cover over it.
            _firstSceneReadyMarked = true;
            StartupClock.Mark("first_scene_ready");
            _bench?.MarkFirstSceneReady();
            _bench?.Start.End();
        }
        if (_firstScenePending)
        {
            // The start's cover is on screen: the fonts and the first scene's files start their way on the thread
            // pool (so nothing is uploaded in the first frame), while the hooks that come before the first scene run
            // (the scene's change waits for them). The preloads read files only; the hooks still end before any of
            // the scene's objects exist. This work is counted in the next frame's time, so the bench shows it.
            _firstScenePending = false;
            _bench?.Start.Mark();
            long started = Stopwatch.GetTimestamp();
            Fonts.PrepareAgain();
            Scenes.ReadAheadNow();
            _carriedMs = Stopwatch.GetElapsedTime(started).TotalMilliseconds;
        }
        if (!_firstSceneDone && !_startGarbageCollected && _warmup is { IsCompleted: true })
        {
            // The start's one-off garbage (the compiler's and reflection's, the data read and parsed) is collected
            // once, behind the start's cover, with what it leaves alive moved out of the young generation: the young
            // collections in play then find little to move, and none lands in a frame of the game with this heap.
            // Counted in the next frame's time, so the bench shows it.
            _startGarbageCollected = true;
            _bench?.Start.Mark();
            long started = Stopwatch.GetTimestamp();
            GC.Collect(1, GCCollectionMode.Forced, blocking: true);
            _carriedMs += Stopwatch.GetElapsedTime(started).TotalMilliseconds;
        }
    }

    /// <summary>Exit code of a run whose settings store could not be written at its end: progress was lost.</summary>
    public const int UnsavedExitCode = 4;

    /// <summary>
    /// Start, play, stop; returns the process exit code: 0, or <see cref="UnsavedExitCode"/> (with a line on stderr)
    /// when the last changes of the settings store could not be written.
    /// </summary>
    public int Run()
    {
        try
        {
            Start();
            RunFrames();
        }
        finally
        {
            Stop();
        }
        if (Prefs.IsDirty && Prefs.SaveFailure is { } why)
        {
            Console.Error.WriteLine($"{Product.Prefix}progress of this run is NOT saved: {why}");
            return UnsavedExitCode;
        }
        return 0;
    }

    public void Stop()
    {
        try
        {
            // The last chance to save: no waiting for the retry time of an earlier failure.
            if (Prefs.IsDirty && Prefs.Folder is not null)
            {
                Prefs.Save();
            }
            if (_bench is not null && _warmup is { IsCompletedSuccessfully: true } warmup)
            {
                _bench.Warmup = warmup.Result;
            }
            _bench?.Write(Game.BenchCounters, _hooks?.Ran());
        }
        catch (Exception e)
        {
            Debug.LogException(e, "shutdown");
        }
        if (_bench is not null)
        {
            // The bench turned the process-wide recording of draws on; left on, every later draw in the process
            // would be copied for a bench that is gone.
            Graphics.Recording = false;
        }
        Shutdown();
        Debug.SetFileSink(null);
        DataFolderLock.Release();
    }

    /// <summary>
    /// A scene change is measured by the whole cost of the frames it runs in (its own steps, and the uploads,
    /// font and texture creation and drawing of those frames), not by its steps alone; what its costliest frame did
    /// goes with it.
    /// </summary>
    private void CountChangeFrame(double frameMs, string phase, double stepMs, double hooksMs, double uploadMs, double carried)
    {
        _change = (Math.Max(_change.MaxMs, frameMs), _change.TotalMs + frameMs, _change.Frames + 1);
        if (_changeWorst is null || frameMs > _changeWorst.Ms)
        {
            _changeWorst = FrameBreakdown.Take(_frameMark, frameMs, phase, stepMs, hooksMs, uploadMs, carried);
        }
    }

    /// <summary>A change that ended in this frame goes to the bench with its frames' figures.</summary>
    private void EndSceneChange(BenchRecorder bench)
    {
        if (_endedChange is { } ended)
        {
            bench.SceneLoaded(ended with
            {
                MaxFrameMs = Math.Max(ended.MaxFrameMs, _change.MaxMs),
                TotalMs = Math.Max(ended.TotalMs, _change.TotalMs),
                Frames = Math.Max(ended.Frames, _change.Frames),
            }, _changeWorst);
            _endedChange = null;
            _change = default;
            _changeWorst = null;
        }
    }

    /// <summary>
    /// The first scene built before any frame goes to the start-up; a change over frames (the first scene's behind
    /// the start's cover too) waits for its frame's end.
    /// </summary>
    private void SceneChangeEnded(BenchRecorder bench)
    {
        if (FramesRun == 0 && !Scenes.Loading)
        {
            bench.SceneLoaded(Scenes.LastLoad);
            return;
        }
        _endedChange = Scenes.LastLoad;
    }

    /// <summary>
    /// A scene change may spend about one more typical frame per frame: it never shows as a stall, and on a
    /// display's refresh it still takes only a few frames.
    /// </summary>
    private void PaceSceneLoads(double frameMs)
    {
        if (!Scenes.Loading)
        {
            _typicalFrameMs += Math.Sign(frameMs - _typicalFrameMs) * Math.Max(0.001, _typicalFrameMs * 0.02);
        }
        Scenes.FrameBudgetMs = Math.Clamp(_typicalFrameMs, 0.01, 4);
    }

    private void PollInput()
    {
        _inputFrame.Clear();
        DeviceInput?.Poll(_inputFrame);
        Accelerometer.Fill(_inputFrame);
        Context.Script.Poll(_inputFrame);
        FrameParts.End(FramePart.Input);
        InputSystem.Process(_inputFrame);
    }

    private void EndOfFrame()
    {
        AudioSystem.Update(Time.UnscaledDeltaTime);
        Prefs.SaveIfDirty();
    }

    /// <summary>Marks the first presented frame for the bench's start-up time.</summary>
    protected void FirstFramePresented()
    {
        StartupClock.Mark("first_frame");
        _bench?.MarkStartup();
    }
}
