using Partsy.Engine.Diagnostics;
using Partsy.Engine.Routines;
using Partsy.Engine.Timing;

namespace Partsy.Engine.Scene;

/// <summary>
/// Everything alive in the process: the loaded scene's roots, the surviving objects, every behaviour in creation
/// order, the deferred destroys and the routines. One world at a time; a host (or a test) creates it anew.
/// </summary>
public sealed class World
{
    private static World? _current;

    private readonly List<GameObject> _roots = new();
    private readonly List<GameObject> _persistentRoots = new();
    private readonly List<Behaviour> _behaviours = new();
    private readonly List<Behaviour> _startPending = new();
    private readonly List<(EngineObject Obj, double At)> _destroyQueue = new();
    private readonly List<Behaviour> _deferredAwake = new();
    private readonly List<Behaviour> _startKept = new();
    private int _awakeCursor;
    private Behaviour[] _snapshot = new Behaviour[256];

    // The behaviours that override each per-frame callback, in the order of _behaviours.
    private readonly List<Behaviour> _fixedUpdaters = new();
    private readonly List<Behaviour> _updaters = new();
    private readonly List<Behaviour> _lateUpdaters = new();
    private int _order;
    private int _buildDepth;
    private int _authoringDepth;
    private bool _behavioursDirty;

    public World()
    {
        Routines = new RoutineRunner();
    }

    public static World Current => _current ??= new World();

    /// <summary>Replaces the world (hosts and tests call this before building anything).</summary>
    public static World Reset()
    {
        _current = new World();
        Time.Reset();
        Rendering.Camera.ResetMain();
        return _current;
    }

    public RoutineRunner Routines { get; }

    /// <summary>
    /// While the loaded scene is frozen its behaviours (not the surviving ones) get no Start, physics step, Update,
    /// LateUpdate or routine step: a scene change in progress may show, but does not run.
    /// </summary>
    public bool SceneFrozen { get; internal set; }

    /// <summary>True when the behaviour may run this frame (the scene is not frozen, or it survives scene loads).</summary>
    internal bool Runs(Behaviour b) => !SceneFrozen || b.GameObject.Persistent;

    public IReadOnlyList<GameObject> Roots => _roots;
    public IReadOnlyList<GameObject> PersistentRoots => _persistentRoots;
    public int BehaviourCount => _behaviours.Count;

    // ---------- creation ----------

    internal void Register(GameObject go)
    {
        WorldChanges.Bump();
        if (_authoringDepth > 0)
        {
            return;
        }
        go.Registered = true;
        _roots.Add(go);
    }

    internal void RegisterTree(GameObject go)
    {
        WorldChanges.Bump();
        go.Registered = true;
        if (go.Transform.Parent is null)
        {
            _roots.Add(go);
        }
        foreach (var c in go.Components)
        {
            if (c is Behaviour b)
            {
                AddBehaviour(b);
            }
        }
        foreach (var child in go.Transform.Children)
        {
            RegisterTree(child.GameObject);
        }
    }

    internal void OnComponentAdded(GameObject go, Component c)
    {
        WorldChanges.Bump();
        if (!go.Registered || c is not Behaviour b)
        {
            return;
        }
        AddBehaviour(b);
        if (go.ActiveInHierarchy)
        {
            Activate(b);
        }
    }

    private void AddBehaviour(Behaviour b)
    {
        b.Order = _order++;
        b.InUpdateList = true;
        _behaviours.Add(b);
        var callbacks = BehaviourCallbacks.Of(b.GetType());
        if ((callbacks & FrameCallbacks.FixedUpdate) != 0)
        {
            _fixedUpdaters.Add(b);
        }
        if ((callbacks & FrameCallbacks.Update) != 0)
        {
            _updaters.Add(b);
        }
        if ((callbacks & FrameCallbacks.LateUpdate) != 0)
        {
            _lateUpdaters.Add(b);
        }
    }

    /// <summary>Runs Awake and OnEnable for a behaviour on an active object, or queues them while building.</summary>
    private void Activate(Behaviour b)
    {
        if (_buildDepth > 0)
        {
            _deferredAwake.Add(b);
            return;
        }
        if (!b.Awoken)
        {
            b.Awoken = true;
            Safe(b, static x => x.CallAwake(), "Awake");
        }
        if (b.Enabled && !b.EnabledCalled && !b.IsDestroyed && b.GameObject.ActiveInHierarchy)
        {
            Enable(b);
        }
    }

    private void Enable(Behaviour b)
    {
        b.EnabledCalled = true;
        Safe(b, static x => x.CallOnEnable(), "OnEnable");
        if (!b.Started)
        {
            _startPending.Add(b);
        }
    }

    private void Disable(Behaviour b)
    {
        b.EnabledCalled = false;
        Safe(b, static x => x.CallOnDisable(), "OnDisable");
    }

    /// <summary>
    /// While a build scope is open, Awake and OnEnable wait until it closes, so that a scene builder or template
    /// author can set every field before the behaviours see them.
    /// </summary>
    public BuildScope Build() => new(this);

    internal void BeginBuild() => _buildDepth++;

    internal void EndBuild()
    {
        if (--_buildDepth > 0)
        {
            return;
        }
        FlushAwakes(null);
    }

    /// <summary>
    /// Closes a build scope but keeps its Awake calls waiting, so a build spread over frames wakes its objects only
    /// once every step has run. Objects made between the steps (by other code) wake at once.
    /// </summary>
    internal void SuspendBuild() => _buildDepth--;

    internal void ResumeBuild() => _buildDepth++;

    /// <summary>
    /// Runs the waiting Awake and OnEnable calls in creation order until <paramref name="stop"/> says the frame's time
    /// is spent (all of them without one); true when none is left.
    /// </summary>
    internal bool FlushAwakes(Func<bool>? stop)
    {
        // Awake may create further objects; those run at once since the scope is closed.
        for (; _awakeCursor < _deferredAwake.Count; _awakeCursor++)
        {
            if (stop is not null && stop())
            {
                return false;
            }
            var b = _deferredAwake[_awakeCursor];
            if (b.IsDestroyed || !b.GameObject.ActiveInHierarchy)
            {
                continue;
            }
            Activate(b);
        }
        _deferredAwake.Clear();
        _awakeCursor = 0;
        return true;
    }

    /// <summary>Objects created inside an authoring scope are templates: outside the world, never updated.</summary>
    public AuthoringScope Authoring() => new(this);

    internal void BeginAuthoring() => _authoringDepth++;
    internal void EndAuthoring() => _authoringDepth--;

    internal void OnActiveChanged(GameObject go, bool wasActive)
    {
        WorldChanges.Bump();
        if (!go.Registered)
        {
            return;
        }
        bool now = go.ActiveInHierarchy;
        if (now == wasActive)
        {
            return;
        }
        if (now)
        {
            ActivateTree(go);
        }
        else
        {
            DeactivateTree(go);
        }
    }

    internal void OnParentChanged(GameObject go, bool wasRoot, bool wasActive)
    {
        WorldChanges.Bump();
        if (!go.Registered)
        {
            return;
        }
        bool isRoot = go.Transform.Parent is null;
        if (wasRoot && !isRoot)
        {
            _roots.Remove(go);
            _persistentRoots.Remove(go);
        }
        else if (!wasRoot && isRoot)
        {
            _roots.Add(go);
        }
        OnActiveChanged(go, wasActive);
    }

    internal void ActivateTreeOf(GameObject go) => ActivateTree(go);

    private void ActivateTree(GameObject go)
    {
        if (!go.ActiveSelf)
        {
            return;
        }
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is Behaviour b && !b.IsDestroyed)
            {
                Activate(b);
            }
        }
        var children = go.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            ActivateTree(children[i].GameObject);
        }
    }

    private void DeactivateTree(GameObject go)
    {
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is Behaviour b && b.EnabledCalled)
            {
                Disable(b);
                Routines.StopAll(b);
            }
        }
        var children = go.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            DeactivateTree(children[i].GameObject);
        }
    }

    internal void OnBehaviourEnabledChanged(Behaviour b)
    {
        WorldChanges.Bump();
        if (!b.GameObject.Registered)
        {
            return;
        }
        if (b.Enabled)
        {
            if (b.GameObject.ActiveInHierarchy)
            {
                Activate(b);
            }
        }
        else if (b.EnabledCalled)
        {
            Disable(b);
        }
    }

    internal void MakePersistent(GameObject go)
    {
        var root = go.Transform.Root.GameObject;
        if (root.Persistent)
        {
            return;
        }
        MarkPersistent(root);
        _roots.Remove(root);
        _persistentRoots.Add(root);
        WorldChanges.Bump();
    }

    private static void MarkPersistent(GameObject go)
    {
        go.Persistent = true;
        foreach (var c in go.Transform.Children)
        {
            MarkPersistent(c.GameObject);
        }
    }

    internal int RootIndex(GameObject go)
    {
        int i = _roots.IndexOf(go);
        return i >= 0 ? i : _persistentRoots.IndexOf(go);
    }

    // ---------- frame phases ----------

    private int TakeSnapshot() => TakeSnapshot(_behaviours);

    /// <summary>Copies a list of behaviours to the snapshot, so that callbacks may add or destroy behaviours.</summary>
    private int TakeSnapshot(List<Behaviour> list)
    {
        if (_behavioursDirty)
        {
            _behaviours.RemoveAll(static b => b.IsDestroyed);
            _fixedUpdaters.RemoveAll(static b => b.IsDestroyed);
            _updaters.RemoveAll(static b => b.IsDestroyed);
            _lateUpdaters.RemoveAll(static b => b.IsDestroyed);
            _behavioursDirty = false;
        }
        int n = list.Count;
        if (_snapshot.Length < n)
        {
            _snapshot = new Behaviour[Math.Max(n, _snapshot.Length * 2)];
        }
        list.CopyTo(_snapshot);
        return n;
    }

    /// <summary>Calls Start on every enabled behaviour that has not started yet (a frozen scene's wait).</summary>
    public void RunStarts() => RunStarts(includeFrozen: false, stop: null);

    /// <summary>
    /// Calls Start on waiting behaviours, a frozen scene's too, until <paramref name="stop"/> says the frame's time is
    /// spent; true when none is left.
    /// </summary>
    internal bool RunHeldStarts(Func<bool> stop) => RunStarts(includeFrozen: true, stop);

    private bool RunStarts(bool includeFrozen, Func<bool>? stop)
    {
        if (_startPending.Count == 0)
        {
            return true;
        }
        // Start may enable further behaviours; they are appended and started in the same pass.
        int i = 0;
        for (; i < _startPending.Count; i++)
        {
            if (stop is not null && stop())
            {
                break;
            }
            var b = _startPending[i];
            if (b.Started || b.IsDestroyed || !b.EnabledCalled)
            {
                continue;
            }
            if (!includeFrozen && !Runs(b))
            {
                _startKept.Add(b);
                continue;
            }
            b.Started = true;
            Safe(b, static x => x.CallStart(), "Start");
        }
        bool done = i >= _startPending.Count;
        for (; i < _startPending.Count; i++)
        {
            _startKept.Add(_startPending[i]);
        }
        _startPending.Clear();
        _startPending.AddRange(_startKept);
        _startKept.Clear();
        return done && _startPending.Count == 0;
    }

    public void FixedUpdate()
    {
        RunStarts();
        int n = TakeSnapshot(_fixedUpdaters);
        for (int i = 0; i < n; i++)
        {
            var b = _snapshot[i];
            _snapshot[i] = null!;
            if (b.Started && b.EnabledCalled && !b.IsDestroyed && Runs(b))
            {
                Safe(b, static x => x.CallFixedUpdate(), "FixedUpdate");
            }
        }
        Routines.AfterFixedStep();
    }

    public void Update()
    {
        RunStarts();
        int n = TakeSnapshot(_updaters);
        for (int i = 0; i < n; i++)
        {
            var b = _snapshot[i];
            _snapshot[i] = null!;
            if (b.Started && b.EnabledCalled && !b.IsDestroyed && Runs(b))
            {
                Safe(b, static x => x.CallUpdate(), "Update");
            }
        }
    }

    public void LateUpdate()
    {
        int n = TakeSnapshot(_lateUpdaters);
        for (int i = 0; i < n; i++)
        {
            var b = _snapshot[i];
            _snapshot[i] = null!;
            if (b.Started && b.EnabledCalled && !b.IsDestroyed && Runs(b))
            {
                Safe(b, static x => x.CallLateUpdate(), "LateUpdate");
            }
        }
    }

    /// <summary>Tells every live behaviour that the application gained or lost focus.</summary>
    public void ApplicationFocus(bool focus)
    {
        int n = TakeSnapshot();
        for (int i = 0; i < n; i++)
        {
            var b = _snapshot[i];
            _snapshot[i] = null!;
            if (b.EnabledCalled && !b.IsDestroyed)
            {
                try
                {
                    b.CallApplicationFocus(focus);
                }
                catch (Exception e)
                {
                    Debug.LogException(e, $"{b.GetType().Name}.OnApplicationFocus");
                }
            }
        }
    }

    private static void Safe(Behaviour b, Action<Behaviour> call, string what)
    {
        try
        {
            call(b);
        }
        catch (Exception e)
        {
            Debug.LogException(e, $"{b.GetType().Name}.{what} on '{b.Name}'");
        }
    }

    // ---------- destruction ----------

    internal void ScheduleDestroy(EngineObject obj, float delay)
    {
        obj.IsDestroyPending = true;
        _destroyQueue.Add((obj, delay <= 0 ? double.NegativeInfinity : Time.TimeAsDouble + delay));
    }

    /// <summary>Runs the destroys that are due; called at the end of every frame.</summary>
    public void ProcessDestroys()
    {
        if (_destroyQueue.Count == 0)
        {
            return;
        }
        double now = Time.TimeAsDouble;
        for (int i = 0; i < _destroyQueue.Count; i++)
        {
            var (obj, at) = _destroyQueue[i];
            if (at <= now)
            {
                _destroyQueue.RemoveAt(i);
                i--;
                DestroyNow(obj);
            }
        }
    }

    internal void DestroyNow(EngineObject obj)
    {
        WorldChanges.Bump();
        if (obj.IsDestroyed)
        {
            return;
        }
        switch (obj)
        {
            case GameObject go:
                DestroyTree(go);
                var parent = go.Transform.Parent;
                if (parent is not null)
                {
                    parent.DetachChildForDestroy(go.Transform);
                }
                else
                {
                    _roots.Remove(go);
                    _persistentRoots.Remove(go);
                }
                break;
            case Transform t:
                DestroyNow(t.GameObject);
                break;
            case Component c:
                DestroyComponent(c);
                c.GameObject.RemoveComponent(c);
                break;
        }
    }

    private void DestroyTree(GameObject go)
    {
        go.IsDestroyPending = true;
        var children = go.Transform.Children;
        for (int i = children.Count - 1; i >= 0; i--)
        {
            DestroyTree(children[i].GameObject);
        }
        var comps = go.Components;
        for (int i = comps.Count - 1; i >= 0; i--)
        {
            DestroyComponent(comps[i]);
        }
        go.IsDestroyed = true;
    }

    private void DestroyComponent(Component c)
    {
        if (c.IsDestroyed)
        {
            return;
        }
        c.IsDestroyPending = true;
        if (c is Behaviour b)
        {
            if (b.EnabledCalled)
            {
                Disable(b);
            }
            Routines.StopAll(b);
            if (b.Awoken)
            {
                Safe(b, static x => x.CallOnDestroy(), "OnDestroy");
            }
            b.DisposeOwned();
            _behavioursDirty = true;
        }
        c.IsDestroyed = true;
        try
        {
            c.OnRemoved();
        }
        catch (Exception e)
        {
            Debug.LogException(e, "component removal");
        }
    }

    /// <summary>
    /// Destroys the loaded scene's objects one leaf at a time, in the order a whole destroy would take them, until
    /// <paramref name="stop"/> says the frame's time is spent; true once the scene is gone.
    /// </summary>
    internal bool UnloadSome(Func<bool> stop)
    {
        WorldChanges.Bump();
        while (_roots.Count > 0)
        {
            if (stop())
            {
                return false;
            }
            var go = _roots[^1];
            while (go.Transform.Children.Count > 0)
            {
                go = go.Transform.Children[^1].GameObject;
            }
            if (go.IsDestroyed)
            {
                // Already gone but still listed: drop it so the walk moves on.
                if (go.Transform.Parent is { } parent)
                {
                    parent.DetachChildForDestroy(go.Transform);
                }
                else
                {
                    _roots.Remove(go);
                }
                continue;
            }
            DestroyNow(go);
        }
        _destroyQueue.RemoveAll(static e => e.Obj.IsDestroyed);
        _startPending.RemoveAll(static b => b.IsDestroyed);
        return true;
    }

    /// <summary>Destroys every object of the loaded scene (not the surviving ones) at once.</summary>
    internal void UnloadScene() => UnloadSome(static () => false);

    // ---------- queries ----------

    internal GameObject? FindByName(string name)
    {
        foreach (var list in new[] { _roots, _persistentRoots })
        {
            foreach (var root in list)
            {
                var f = FindIn(root, name, null);
                if (f is not null)
                {
                    return f;
                }
            }
        }
        return null;
    }

    internal GameObject? FindByTag(string tag)
    {
        foreach (var list in new[] { _roots, _persistentRoots })
        {
            foreach (var root in list)
            {
                var f = FindIn(root, null, tag);
                if (f is not null)
                {
                    return f;
                }
            }
        }
        return null;
    }

    private static GameObject? FindIn(GameObject go, string? name, string? tag)
    {
        if (!go.ActiveSelf || go.IsDestroyed)
        {
            return null;
        }
        if ((name is not null && go.Name == name) || (tag is not null && go.Tag == tag))
        {
            return go;
        }
        foreach (var c in go.Transform.Children)
        {
            var f = FindIn(c.GameObject, name, tag);
            if (f is not null)
            {
                return f;
            }
        }
        return null;
    }

    internal List<T> FindComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var root in _roots)
        {
            root.GetComponentsInChildren(list);
        }
        foreach (var root in _persistentRoots)
        {
            root.GetComponentsInChildren(list);
        }
        return list;
    }

    /// <summary>Visits every active root, scene roots first, then the surviving ones.</summary>
    public void ForEachRoot(Action<GameObject> visit)
    {
        for (int i = 0; i < _roots.Count; i++)
        {
            visit(_roots[i]);
        }
        for (int i = 0; i < _persistentRoots.Count; i++)
        {
            visit(_persistentRoots[i]);
        }
    }
}

public readonly struct BuildScope : IDisposable
{
    private readonly World _world;

    internal BuildScope(World world)
    {
        _world = world;
        world.BeginBuild();
    }

    public void Dispose() => _world.EndBuild();
}

public readonly struct AuthoringScope : IDisposable
{
    private readonly World _world;

    internal AuthoringScope(World world)
    {
        _world = world;
        world.BeginAuthoring();
    }

    public void Dispose() => _world.EndAuthoring();
}
