namespace Partsy.Engine.Scene;

/// <summary>A piece of a game object. Plain components hold data; behaviours also receive the frame callbacks.</summary>
public abstract class Component : EngineObject
{
    private GameObject? _gameObject;

    /// <summary>
    /// What the renderer's walk over every object asks of each component, worked out once for its type rather than
    /// by two interface checks per component per frame (a copy of a component keeps them: they follow its type).
    /// </summary>
    internal readonly bool IsRenderable, IsOverlayGui;

    protected Component()
    {
        IsRenderable = this is Rendering.IRenderable;
        IsOverlayGui = this is UI.IOverlayGui;
    }

    public GameObject GameObject => _gameObject ?? throw new InvalidOperationException($"{GetType().Name} is not attached");

    public Transform Transform => GameObject.Transform;

    public override string Name
    {
        get => _gameObject?.Name ?? "";
        set
        {
            if (_gameObject is not null)
            {
                _gameObject.Name = value;
            }
        }
    }

    public string Tag => GameObject.Tag;

    internal void Attach(GameObject go) => _gameObject = go;

    /// <summary>True once the component belongs to an object.</summary>
    internal bool IsAttached => _gameObject is not null;

    /// <summary>True for a component the pointer's hit depends on: a raycast target, a collider, a canvas, a camera.</summary>
    internal virtual bool CatchesPointer => false;

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => GameObject.GetComponentInParent<T>();
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentsInChildren<T>(includeInactive);

    /// <summary>Called when the component is attached, before Awake; components may set defaults here.</summary>
    internal virtual void OnAttached()
    {
    }

    /// <summary>
    /// Called on the copy after a hierarchy has been copied and its references remapped; a component with nested
    /// data of its own (lists of paths, keyframes, …) makes its own copy here.
    /// </summary>
    protected virtual void OnCloned(CloneMap map)
    {
    }

    internal void CallOnCloned(CloneMap map) => OnCloned(map);

    /// <summary>Clears per-instance engine state on a field-by-field copy.</summary>
    internal virtual void ResetAfterShallowCopy()
    {
        _gameObject = null;
        IsDestroyed = false;
        IsDestroyPending = false;
    }

    /// <summary>Called once when the component is really destroyed.</summary>
    internal virtual void OnRemoved()
    {
    }
}
