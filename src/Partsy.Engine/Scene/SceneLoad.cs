using System.Collections;
using Partsy.Engine.Diagnostics;
using Partsy.Engine.Routines;
using Stopwatch = System.Diagnostics.Stopwatch;

namespace Partsy.Engine.Scene;

/// <summary>
/// One scene change spread over frames so that none of them stalls: the cover fades in while the old scene still
/// plays and the new scene's files are read on the thread pool; then, under the cover and with the scene frozen,
/// the old objects are destroyed, the builder's steps run, the new objects wake, start and finish their load-time
/// work, a little each frame within its share of the frame (<see cref="Scenes.FrameBudgetMs"/>, and under the cover
/// what the frame's own work leaves of <see cref="Scenes.CoveredFrameBudgetMs"/>); then the cover fades out on the
/// live scene.
/// </summary>
internal sealed class SceneLoad
{
    /// <summary>Longest wait for the thread pool before the change goes on without it.</summary>
    public const double PreloadTimeoutSeconds = 5;

    public enum Phase
    {
        /// <summary>The cover of a run's start: its first frame shows the cover alone, and the change begins after it.</summary>
        Held,
        FadeOut,
        Unload,
        Build,
        Awake,
        Start,
        Work,
        FadeIn,
        Done,
    }

    private readonly Stopwatch _slice = new();
    private readonly Queue<IEnumerator> _work = new();
    private readonly Func<bool> _overBudget;
    private IEnumerator? _steps;
    private double _budgetMs;
    private int _asks;
    private double _lastAskMs;
    private double _fadeOutLeft;
    private double _fadeInLeft;
    private double _preloadWaited;
    private int _preloadStart;
    private string? _preloaded;
    private Func<Func<bool>, bool>? _before;
    private int _fadeOutFrames;
    private Func<Func<bool>, bool>? _awake;

    /// <summary>
    /// A change from the scene on screen; or, <paramref name="fromStart"/>, the first scene of a run behind a cover
    /// opaque from the first frame, with <paramref name="before"/> moved on each frame until done before any new
    /// object exists, and <paramref name="awake"/> likewise once the new objects are awake, before their Start.
    /// </summary>
    public SceneLoad(string name, bool fromStart = false, Func<Func<bool>, bool>? before = null, Func<Func<bool>, bool>? awake = null)
    {
        Name = name;
        _overBudget = OverBudget;
        _fadeOutLeft = fromStart ? 0 : Scenes.FadeOutSeconds;
        Current = fromStart ? Phase.Held : Phase.FadeOut;
        FromStart = fromStart;
        _before = before;
        _awake = awake;
    }

    /// <summary>True for the first scene of a run, built behind the start's cover.</summary>
    public bool FromStart { get; }

    public string Name { get; private set; }

    /// <summary>
    /// Asked between two pieces of the change. The first ask of a frame is always "go on", so every frame moves the
    /// change on by one piece at least; after that the next piece goes only if the frame's share still holds it,
    /// taking the piece just done as the measure of the next (the pieces of one phase are alike).
    /// </summary>
    private bool OverBudget()
    {
        double now = _slice.Elapsed.TotalMilliseconds;
        double piece = now - _lastAskMs;
        _lastAskMs = now;
        return _asks++ > 0 && now + piece >= _budgetMs;
    }

    public Phase Current { get; private set; } = Phase.FadeOut;

    public double MaxFrameMs { get; private set; }

    /// <summary>The phase the last frame's share began in, and the milliseconds it took.</summary>
    public (Phase Phase, double Ms) LastStep { get; private set; }

    public double TotalMs { get; private set; }

    public int Frames { get; private set; }

    /// <summary>Opacity of the cover over the screen (0..1).</summary>
    public float CoverAlpha => Current switch
    {
        Phase.FadeOut => Scenes.FadeOutSeconds <= 0 ? 1f : (float)Math.Clamp(1 - _fadeOutLeft / Scenes.FadeOutSeconds, 0, 1),
        Phase.FadeIn => Scenes.FadeInSeconds <= 0 ? 0f : (float)Math.Clamp(_fadeInLeft / Scenes.FadeInSeconds, 0, 1),
        Phase.Done => 0f,
        _ => 1f,
    };

    /// <summary>How far the change has come (0..1), for a progress bar on long loads.</summary>
    public float Progress => Current switch
    {
        Phase.Held => 0f,
        Phase.FadeOut => 0.5f * PreloadFraction,
        Phase.Unload => 0.55f,
        Phase.Build => 0.65f,
        Phase.Awake => 0.8f,
        Phase.Start => 0.85f,
        Phase.Work => 0.9f,
        _ => 1f,
    };

    /// <summary>Seconds the change has lasted so far (real time).</summary>
    public double Seconds { get; private set; }

    /// <summary>True while the new scene is not built yet, so a newer request may still take its place.</summary>
    public bool CanRetarget => Current is Phase.Held or Phase.FadeOut;

    /// <summary>True while the thread pool holds up the change (hosts may wait for it between frames).</summary>
    public bool WaitingForBackground { get; private set; }

    public void Retarget(string name) => Name = name;

    /// <summary>Queues load-time work of a behaviour that started during the change.</summary>
    public void AddWork(IEnumerator work) => _work.Enqueue(work);

    /// <summary>True while the new scene's starts and work may still add work.</summary>
    public bool TakesWork => Current is Phase.Start or Phase.Work;

    /// <summary>Runs this frame's share of the change; called at the end of every frame while it lasts.</summary>
    public void Step(double budgetMs, double realDelta)
    {
        _budgetMs = Math.Max(0.01, budgetMs);
        Seconds += realDelta;
        _asks = 0;
        _lastAskMs = 0;
        _slice.Restart();
        var world = World.Current;
        var began = Current;
        switch (Current)
        {
            case Phase.Held:
                Current = Phase.FadeOut;
                break;
            case Phase.FadeOut:
                StepFadeOut(realDelta);
                break;
            case Phase.Unload:
                if (world.UnloadSome(_overBudget))
                {
                    BeginBuild(world);
                }
                break;
            case Phase.Build:
                StepBuild(world);
                break;
            case Phase.Awake:
                if (world.FlushAwakes(_overBudget) && (_awake is null || _awake(_overBudget)))
                {
                    _awake = null;
                    Current = Phase.Start;
                }
                break;
            case Phase.Start:
                if (world.RunHeldStarts(_overBudget))
                {
                    Current = Phase.Work;
                }
                break;
            case Phase.Work:
                StepWork(world);
                break;
            case Phase.FadeIn:
                _fadeInLeft -= realDelta;
                if (_fadeInLeft <= 0)
                {
                    Current = Phase.Done;
                }
                break;
        }
        _slice.Stop();
        double ms = _slice.Elapsed.TotalMilliseconds;
        LastStep = (began, ms);
        if (Current != Phase.Done)
        {
            Frames++;
            TotalMs += ms;
            MaxFrameMs = Math.Max(MaxFrameMs, ms);
        }
    }

    private float PreloadFraction
    {
        get
        {
            int left = BackgroundWork.PendingCount;
            int all = Math.Max(_preloadStart, left);
            return all == 0 ? 1f : 1f - left / (float)all;
        }
    }

    /// <summary>Starts reading the scene's files on the thread pool, once for each scene this change goes to.</summary>
    public void ReadAhead()
    {
        if (_preloaded != Name)
        {
            _preloaded = Name;
            Scenes.RunPreload(Name);
            _preloadStart = Math.Max(_preloadStart, Math.Max(1, BackgroundWork.PendingCount));
        }
    }

    private void StepFadeOut(double realDelta)
    {
        // A newer request that took this change's place reads its own files ahead too.
        ReadAhead();
        _fadeOutLeft = Math.Max(0, _fadeOutLeft - realDelta);
        // Work that must end before the new scene's objects exist (the start-up hooks) goes first, a piece a frame
        // at least. It asks before each piece it runs here, so a frame it asked in ran one, and takes up no reads;
        // while it waits on the thread pool, reads are taken up. It starts a frame late: the start's first frame
        // with draws already carries the driver's first draw and the start of the scene's reads.
        if (_before is not null && _fadeOutFrames++ > 0)
        {
            int asks = _asks;
            if (_before(_overBudget))
            {
                _before = null;
            }
            if (_asks > asks)
            {
                return;
            }
        }
        // Finished reads are taken up (textures uploaded) a little each frame while the cover fades in. Each kind
        // takes one result before it asks, so the frame's free first ask is spent here, not on a second result.
        _overBudget();
        bool adopted = BackgroundWork.AdoptReady(_overBudget);
        bool busy = BackgroundWork.Busy;
        if (busy)
        {
            _preloadWaited += realDelta;
        }
        WaitingForBackground = busy && _fadeOutLeft <= 0;
        if (_fadeOutLeft > 0 || !adopted || _before is not null || (busy && _preloadWaited < PreloadTimeoutSeconds))
        {
            return;
        }
        if (busy)
        {
            Debug.LogWarning($"Scene '{Name}': files still loading after {PreloadTimeoutSeconds} s; going on");
        }
        WaitingForBackground = false;
        World.Current.SceneFrozen = true;
        Current = Phase.Unload;
        if (World.Current.UnloadSome(_overBudget))
        {
            BeginBuild(World.Current);
        }
    }

    private void BeginBuild(World world)
    {
        Scenes.BeginScene(Name);
        _steps = Scenes.StepsOf(Name);
        Current = Phase.Build;
        StepBuild(world);
    }

    private void StepBuild(World world)
    {
        world.ResumeBuild();
        try
        {
            while (_steps is not null)
            {
                if (_overBudget())
                {
                    return;
                }
                bool more;
                try
                {
                    more = _steps.MoveNext();
                }
                catch (Exception e)
                {
                    Debug.LogException(e, $"building scene '{Name}'");
                    more = false;
                }
                if (!more)
                {
                    _steps = null;
                }
            }
        }
        finally
        {
            world.SuspendBuild();
        }
        Current = Phase.Awake;
    }

    private void StepWork(World world)
    {
        while (!_overBudget())
        {
            // Once the work is done the starts it caused run (and may queue more work) before the scene goes live.
            if (_work.Count == 0)
            {
                if (!world.FlushAwakes(_overBudget) || !world.RunHeldStarts(_overBudget))
                {
                    return;
                }
                if (_work.Count > 0)
                {
                    continue;
                }
                // Pictures still going up to the device in bands would show half-filled: the cover waits for them.
                if (Rendering.Graphics.Backend.PendingUploadBytes > 0)
                {
                    return;
                }
                world.SceneFrozen = false;
                _fadeInLeft = Scenes.FadeInSeconds;
                Current = _fadeInLeft > 0 ? Phase.FadeIn : Phase.Done;
                return;
            }
            var top = _work.Peek();
            bool more;
            try
            {
                more = top.MoveNext();
            }
            catch (Exception e)
            {
                Debug.LogException(e, $"load-time work of scene '{Name}'");
                more = false;
            }
            if (!more)
            {
                _work.Dequeue();
            }
        }
    }
}
