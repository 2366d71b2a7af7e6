using System.Collections;
using System.Diagnostics;
using Partsy.Engine.Maths;
using Partsy.Engine.Timing;

namespace Partsy.Engine.Scene;

/// <summary>
/// Scenes by name. Each name maps to a builder that lays out the scene's objects, as one call or as steps (an
/// iterator that yields between them), and optionally a preload that starts reading its files ahead.
/// <para>
/// A load asked for with <see cref="Load"/> replaces the scene at the end of the frame, at once. With
/// <see cref="SpreadLoads"/> on (the hosts turn it on) the change is spread over frames instead, behind a cover, so
/// that no frame spends more than about <see cref="FrameBudgetMs"/> on it; see <see cref="SceneLoad"/>.
/// </para>
/// </summary>
public static class Scenes
{
    private sealed record Entry(Func<IEnumerable> Steps, Action? Preload, Delegate Builder);

    private static readonly Dictionary<string, Entry> Builders = new();
    private static string? _requested;
    private static SceneLoad? _load;
    private static SceneLoadStats _last;

    public static string ActiveSceneName { get; private set; } = "";

    /// <summary>Raised once a scene change is over (name, the most main-thread milliseconds of any one of its frames).</summary>
    public static event Action<string, double>? Loaded;

    public static int LoadCount { get; private set; }

    /// <summary>The last finished change.</summary>
    public static SceneLoadStats LastLoad => _last;

    /// <summary>Spread changes over frames behind a cover (on in the hosts) rather than make them at once.</summary>
    public static bool SpreadLoads { get; set; }

    /// <summary>Main-thread milliseconds a spread change may take per frame; the hosts follow their typical frame.</summary>
    public static double FrameBudgetMs { get; set; } = 1;

    public static float FadeOutSeconds { get; set; } = 0.12f;

    public static float FadeInSeconds { get; set; } = 0.16f;

    /// <summary>The colour of the cover over a changing scene.</summary>
    public static Color CoverColor { get; set; } = Color.White;

    /// <summary>True from a request until its change is over: input is held back meanwhile.</summary>
    public static bool Loading => _load is not null || _requested is not null;

    /// <summary>Opacity of the cover this frame (0 when no change is under way).</summary>
    public static float CoverAlpha => _load?.CoverAlpha ?? 0f;

    /// <summary>True while the cover of a scene change hides the whole screen.</summary>
    public static bool CoverOpaque => CoverAlpha >= 1f && CoverColor.A >= 1f;

    /// <summary>
    /// The main-thread time of a whole frame (its drawing and everything else it does included) that a scene change
    /// may fill while its cover hides the screen: nothing moves then but the progress bar, so the change goes on in
    /// fewer frames. It also caps what a change may add to a frame while the cover fades.
    /// </summary>
    public static double CoveredFrameBudgetMs { get; set; } = DefaultCoveredFrameBudgetMs;

    public const double DefaultCoveredFrameBudgetMs = 3;

    /// <summary>
    /// The main-thread time of a whole frame (its drawing included) that the run's first scene may fill behind the
    /// start's cover.
    /// </summary>
    public const double StartCoverFrameBudgetMs = 12;

    /// <summary>The phase of the change the last frame's share began in, and its milliseconds (for the bench's start).</summary>
    internal static (SceneLoad.Phase? Phase, double Ms) LastStep { get; private set; }

    /// <summary>When the frame under way began (a <see cref="Stopwatch"/> timestamp; 0 outside the frame loop).</summary>
    internal static long FrameStarted { get; set; }

    /// <summary>How far the change under way has come (0..1).</summary>
    public static float LoadProgress => _load?.Progress ?? 1f;

    /// <summary>Real seconds the change under way has lasted.</summary>
    public static double LoadSeconds => _load?.Seconds ?? 0;

    /// <summary>True while a change waits for the thread pool (hosts may give it time between frames).</summary>
    public static bool WaitingForBackground => _load?.WaitingForBackground ?? false;

    public static void Register(string name, Action builder, Action? preload = null) =>
        Builders[name] = new Entry(() => Once(builder), preload, builder);

    /// <summary>A builder in steps: each yield lets a spread change go on in a later frame.</summary>
    public static void Register(string name, Func<IEnumerable> steps, Action? preload = null) =>
        Builders[name] = new Entry(steps, preload, steps);

    public static bool Exists(string name) => Builders.ContainsKey(name);

    /// <summary>The methods a scene's builder and preload are (where the start's code warm-up begins).</summary>
    public static IEnumerable<System.Reflection.MethodInfo> MethodsOf(string name) =>
        Builders.TryGetValue(name, out var e) ? e.Preload is { } p ? [e.Builder.Method, p.Method] : [e.Builder.Method] : [];

    public static IEnumerable<string> Names => Builders.Keys;

    /// <summary>Asks for a scene; it replaces the current one from the end of the frame. The last request wins.</summary>
    public static void Load(string name)
    {
        if (!Builders.ContainsKey(name))
        {
            Diagnostics.Debug.LogError($"Scene '{name}' couldn't be loaded: it is not registered");
            return;
        }
        if (_load is { CanRetarget: true })
        {
            _load.Retarget(name);
            return;
        }
        _requested = name;
    }

    public static bool LoadPending => _requested is not null;

    /// <summary>
    /// Starts the run's first scene behind a cover that hides the screen from the first frame, with its progress bar:
    /// that frame shows the cover alone, and the scene is built over the next frames like any change.
    /// <paramref name="before"/> is asked each frame, within the frame's share, until it is done (true), before any
    /// of the scene's objects exist; <paramref name="awake"/> likewise once the new objects are awake, before their
    /// Start. Each is given the frame's "over budget?" question, whose first answer in a frame is always no.
    /// </summary>
    public static void LoadBehindStartCover(string name, Func<Func<bool>, bool>? before = null, Func<Func<bool>, bool>? awake = null)
    {
        if (!Builders.ContainsKey(name))
        {
            throw new InvalidOperationException($"the first scene '{name}' is not registered");
        }
        _requested = null;
        _load = new SceneLoad(name, fromStart: true, before, awake);
    }

    /// <summary>Starts reading the files of the scene being changed to now, if its change has not yet.</summary>
    public static void ReadAheadNow() => _load?.ReadAhead();

    /// <summary>True while the run's first scene is built behind the start's cover.</summary>
    public static bool StartCover => _load?.FromStart ?? false;

    /// <summary>
    /// Work a behaviour needs done before its scene's first frame (typically from its Start). During a spread change
    /// it runs a step (up to each yield) at a time within the frames' budget before the scene goes live; otherwise
    /// it runs to its end at once. Objects it makes wake as usual (a step that sets fields before Awake opens its
    /// own build scope); their Start waits until the work is over.
    /// </summary>
    public static void BeforeFirstFrame(IEnumerator work)
    {
        if (_load is { TakesWork: true })
        {
            _load.AddWork(work);
            return;
        }
        RunToEnd(work, ActiveSceneName);
    }

    /// <summary>Carries out a pending load or this frame's share of one; called by the frame loop at the end of the frame.</summary>
    public static bool ApplyPendingLoad()
    {
        LastStep = default;
        if (_load is null)
        {
            if (_requested is null)
            {
                return false;
            }
            var name = _requested;
            _requested = null;
            if (!SpreadLoads)
            {
                LoadNow(name);
                return true;
            }
            _load = new SceneLoad(name);
        }
        _load.Step(BudgetOfThisFrame(), Time.UnscaledDeltaTime);
        LastStep = _load.LastStep;
        if (_load.Current == SceneLoad.Phase.Done)
        {
            var done = _load;
            _load = null;
            Finish(new SceneLoadStats(done.Name, done.MaxFrameMs, done.TotalMs, done.Frames));
        }
        return true;
    }

    /// <summary>
    /// What the change may spend in this frame: about one more typical frame while the old or new scene shows through
    /// the cover, more once the cover hides all, and never more than what the frame's own work so far leaves of
    /// <see cref="CoveredFrameBudgetMs"/>; the run's first scene takes more.
    /// </summary>
    private static double BudgetOfThisFrame()
    {
        double spent = FrameStarted == 0 ? 0 : Stopwatch.GetElapsedTime(FrameStarted).TotalMilliseconds;
        // Behind the start's cover nothing plays yet: the first scene goes up as fast as the frames allow, each frame
        // whole within its share, so the progress bar keeps moving on a display's refresh.
        if (StartCover)
        {
            return Math.Max(FrameBudgetMs, StartCoverFrameBudgetMs - spent);
        }
        double budget = CoverOpaque ? Math.Max(FrameBudgetMs, CoveredFrameBudgetMs) : FrameBudgetMs;
        return Math.Min(budget, CoveredFrameBudgetMs - spent);
    }

    /// <summary>Replaces the scene at once (hosts use it for the first scene).</summary>
    public static void LoadNow(string name, Action? afterPreload = null)
    {
        var sw = Stopwatch.StartNew();
        // The scene's files are read and decoded on the thread pool, all at once, while it is built (and while
        // afterPreload, the start-up hooks of a first scene, runs).
        RunPreload(name);
        afterPreload?.Invoke();
        var world = World.Current;
        world.UnloadScene();
        BeginScene(name);
        using (world.Build())
        {
            RunToEnd(StepsOf(name), name);
        }
        sw.Stop();
        double ms = sw.Elapsed.TotalMilliseconds;
        Finish(new SceneLoadStats(name, ms, ms, 1));
    }

    internal static void BeginScene(string name)
    {
        ActiveSceneName = name;
        Time.LevelLoadTime = Time.TimeAsDouble;
    }

    internal static IEnumerator StepsOf(string name) => Builders[name].Steps().GetEnumerator();

    internal static void RunPreload(string name)
    {
        Storage.Resources.BeginSceneTextures();
        try
        {
            Builders[name].Preload?.Invoke();
        }
        catch (Exception e)
        {
            Diagnostics.Debug.LogException(e, $"preloading scene '{name}'");
        }
    }

    private static void Finish(SceneLoadStats stats)
    {
        // The pictures of the scene that went go with it; those the new one read ahead or loaded stay.
        Storage.Resources.ReleaseUnusedTextures();
        LoadCount++;
        _last = stats;
        Loaded?.Invoke(stats.Name, stats.MaxFrameMs);
    }

    private static void RunToEnd(IEnumerator steps, string scene)
    {
        try
        {
            while (steps.MoveNext())
            {
            }
        }
        catch (Exception e)
        {
            Diagnostics.Debug.LogException(e, $"building scene '{scene}'");
        }
    }

    private static IEnumerable Once(Action builder)
    {
        builder();
        yield break;
    }

    /// <summary>Forgets builders and state; for tests and host restarts.</summary>
    public static void Reset(bool keepBuilders = false)
    {
        if (!keepBuilders)
        {
            Builders.Clear();
        }
        _requested = null;
        _load = null;
        _last = default;
        ActiveSceneName = "";
        LoadCount = 0;
        Loaded = null;
        SpreadLoads = false;
        FrameBudgetMs = 1;
        CoveredFrameBudgetMs = DefaultCoveredFrameBudgetMs;
        FrameStarted = 0;
        World.Current.SceneFrozen = false;
    }
}
