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

    /// <summary>A scene change that ended in the frame running, reported once the frame's whole cost is known.</summary>
    private SceneLoadStats? _endedChange;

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

    /// <summary>Sets everything up and loads the first scene; <see cref="RunFrames"/> then plays.</summary>
    public void Start()
    {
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
        Prefs.Load(DataFolder.Path);

        SystemInfo.LanguageOption = Options.Language;
        Localization.Localization.Load(Assets.FullPath("i18n"), SystemInfo.Language);
        UrlOpener.Launcher = Options.Headless || Options.ScriptedInput ? new RecordingUrlLauncher() : new SystemUrlLauncher();
        Clipboard.Backend = new RecordingClipboard();
        Screen.Mode = new RememberedWindowMode(Options.Fullscreen);
        CloseAccepted = false;

        Application.Reset();
        Application.QuitRequested += Context.Quit;

        // The scenes first, so that what the game reads ahead on the thread pool (its data, its fonts) is under way
        // while the window opens.
        Game.RegisterScenes(Options);
        var first = Game.FirstScene(Options);
        if (!Scenes.Exists(first))
        {
            throw new InvalidOperationException($"the first scene '{first}' is not registered");
        }

        Graphics.Backend = CreateRenderBackend();
        AudioSystem.Backend = CreateAudioBackend();
        Fonts.PrepareAgain();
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

        CodeWarmup.Start(Game.StartupAssemblies.Append(typeof(EngineHost).Assembly));
        RunInitializers(InitializeTime.BeforeSceneLoad);
        Scenes.LoadNow(first);
        RunInitializers(InitializeTime.AfterSceneLoad);
        Game.Started(Context);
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
        bool changing = Scenes.Loading;
        double dt = NextFrameDelta();
        _bench?.Gc.FrameStart();
        long allocBefore = GC.GetAllocatedBytesForCurrentThread();
        long t0 = Stopwatch.GetTimestamp();
        Loop.Tick(dt);
        if (InputState.CloseRequested && !CloseAccepted && Application.MayClose())
        {
            CloseAccepted = true;
        }
        long t1 = Stopwatch.GetTimestamp();
        long alloc = GC.GetAllocatedBytesForCurrentThread() - allocBefore;
        _bench?.Gc.FrameEnd(Graphics.TakeUploadMs());
        FramesRun++;
        double ms = Stopwatch.GetElapsedTime(t0, t1).TotalMilliseconds;
        PaceSceneLoads(ms);
        if (_bench is not null)
        {
            CountSceneChange(_bench, changing || Scenes.Loading || _endedChange is not null, ms);
            _bench.Frame(ms, alloc, Graphics.DrawCalls);
        }
        AfterFrame(FramesRun);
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
            _bench?.Write(Game.BenchCounters);
        }
        catch (Exception e)
        {
            Debug.LogException(e, "shutdown");
        }
        Shutdown();
        Debug.SetFileSink(null);
        DataFolderLock.Release();
    }

    /// <summary>
    /// A scene change is measured by the whole cost of the frames it runs in (its own steps, and the uploads,
    /// font and texture creation and drawing of those frames), not by its steps alone.
    /// </summary>
    private void CountSceneChange(BenchRecorder bench, bool changing, double frameMs)
    {
        if (changing)
        {
            _change = (Math.Max(_change.MaxMs, frameMs), _change.TotalMs + frameMs, _change.Frames + 1);
        }
        if (_endedChange is { } ended)
        {
            bench.SceneLoaded(ended with
            {
                MaxFrameMs = Math.Max(ended.MaxFrameMs, _change.MaxMs),
                TotalMs = Math.Max(ended.TotalMs, _change.TotalMs),
                Frames = Math.Max(ended.Frames, _change.Frames),
            });
            _endedChange = null;
            _change = default;
        }
    }

    /// <summary>The first scene, built before any frame, goes to the start-up; a later change waits for its frame's end.</summary>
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
        InputSystem.Process(_inputFrame);
    }

    private void EndOfFrame()
    {
        AudioSystem.Update(Time.UnscaledDeltaTime);
        Prefs.SaveIfDirty();
    }

    private void RunInitializers(InitializeTime when)
    {
        foreach (var asm in Game.StartupAssemblies)
        {
            foreach (var type in asm.GetTypes())
            {
                foreach (var m in type.GetMethods(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    var attr = m.GetCustomAttribute<RuntimeInitializeAttribute>();
                    if (attr is null || attr.When != when || m.GetParameters().Length != 0)
                    {
                        continue;
                    }
                    try
                    {
                        m.Invoke(null, null);
                    }
                    catch (TargetInvocationException e)
                    {
                        Debug.LogException(e.InnerException ?? e, $"start-up hook {type.Name}.{m.Name}");
                    }
                }
            }
        }
    }

    /// <summary>Marks the first presented frame for the bench's start-up time.</summary>
    protected void FirstFramePresented() => _bench?.MarkStartup();
}
