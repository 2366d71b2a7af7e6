using Partsy.Engine.Routines;

namespace Partsy.Engine.Scene;

/// <summary>
/// A component with a lifecycle: Awake → OnEnable → Start → (FixedUpdate, Update, LateUpdate)* → OnDisable → OnDestroy.
/// Awake runs when the object is first active; Start runs before the behaviour's first Update.
/// </summary>
public abstract class Behaviour : Component
{
    private bool _enabled = true;
    private List<IDisposable>? _owned;

    internal bool Awoken;
    internal bool Started;
    internal bool EnabledCalled;
    internal bool InUpdateList;
    internal int Order;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
            {
                return;
            }
            _enabled = value;
            if (IsDestroyed)
            {
                return;
            }
            World.Current.OnBehaviourEnabledChanged(this);
        }
    }

    /// <summary>Enabled and on an active object.</summary>
    public bool IsActiveAndEnabled => _enabled && !IsDestroyed && GameObject.ActiveInHierarchy;

    protected virtual void Awake()
    {
    }

    protected virtual void OnEnable()
    {
    }

    protected virtual void Start()
    {
    }

    protected virtual void FixedUpdate()
    {
    }

    protected virtual void Update()
    {
    }

    protected virtual void LateUpdate()
    {
    }

    protected virtual void OnDisable()
    {
    }

    protected virtual void OnDestroy()
    {
    }

    /// <summary>The application gained or lost the focus (window focus on the desktop).</summary>
    protected virtual void OnApplicationFocus(bool hasFocus)
    {
    }

    internal void CallAwake() => Awake();
    internal void CallOnEnable() => OnEnable();
    internal void CallStart() => Start();
    internal void CallFixedUpdate() => FixedUpdate();
    internal void CallUpdate() => Update();
    internal void CallLateUpdate() => LateUpdate();
    internal void CallOnDisable() => OnDisable();
    internal void CallOnDestroy() => OnDestroy();
    internal void CallApplicationFocus(bool focus) => OnApplicationFocus(focus);

    /// <summary>Starts a frame-driven routine tied to this behaviour; it runs at once up to its first wait.</summary>
    public Routine StartCoroutine(System.Collections.IEnumerator routine) => World.Current.Routines.Start(this, routine);

    public void StopCoroutine(Routine? routine)
    {
        if (routine is not null)
        {
            World.Current.Routines.Stop(routine);
        }
    }

    public void StopAllCoroutines() => World.Current.Routines.StopAll(this);

    /// <summary>Ties a subscription or other disposable to this behaviour: it is disposed when the behaviour is destroyed.</summary>
    public void Own(IDisposable d)
    {
        if (IsDestroyed)
        {
            d.Dispose();
            return;
        }
        (_owned ??= new List<IDisposable>()).Add(d);
    }

    internal override void ResetAfterShallowCopy()
    {
        base.ResetAfterShallowCopy();
        Awoken = false;
        Started = false;
        EnabledCalled = false;
        InUpdateList = false;
        _owned = null;
    }

    internal void DisposeOwned()
    {
        if (_owned is null)
        {
            return;
        }
        var list = _owned;
        _owned = null;
        foreach (var d in list)
        {
            try
            {
                d.Dispose();
            }
            catch (Exception e)
            {
                Diagnostics.Debug.LogException(e, "dispose");
            }
        }
    }
}
