/*
 * Holds a scene object's components and active flag, and answers component searches over the
 * object, its children and its parents. The tree itself lives in the transforms, so walks follow
 * Transform.Parent and Children and come back through their GameObject. Public construction,
 * SetActive and adding an ordinary component report to World.Current. The constructor with
 * register: false, SetActiveSilently and AddComponentUnregistered do their work without that
 * report, for copies that the cloner registers later as a whole tree.
 */
namespace Partsy.Engine.Scene;

/// <summary>A scene object: a name, a tag, an active flag, a transform and its components.</summary>
public sealed class GameObject : EngineObject
{
    /// <summary>
    /// The transform sits at index 0: the constructors add it first and a subclass takes over that
    /// slot. Other components follow in the order they were added, which is also the order of
    /// searches.
    /// </summary>
    private readonly List<Component> _components = new();
    /// <summary>
    /// This object's own switch; whether it takes effect also depends on the parents, see
    /// ActiveInHierarchy.
    /// </summary>
    private bool _activeSelf = true;
    private Transform _transform;

    public GameObject(string name = "GameObject")
    {
        Name = name;
        _transform = new Transform();
        _transform.Attach(this);
        _components.Add(_transform);
        // Comes last, so that the world receives an object that already has its name and
        // transform.
        World.Current.Register(this);
    }

    /// <summary>Creates an object as the child of <paramref name="parent"/>.</summary>
    public GameObject(string name, Transform? parent) : this(name)
    {
        if (parent is not null)
        {
            _transform.SetParent(parent, false);
        }
    }

    /// <summary>Used by the cloner: an object not yet registered in the world.</summary>
    internal GameObject(string name, bool register)
    {
        Name = name;
        _transform = new Transform();
        _transform.Attach(this);
        _components.Add(_transform);
        if (register)
        {
            World.Current.Register(this);
        }
    }

    public string Tag { get; set; } = "Untagged";

    /// <summary>Engine layer index (unused by sorting, kept for the game's own grouping).</summary>
    public int Layer { get; set; }

    public Transform Transform => _transform;

    public IReadOnlyList<Component> Components => _components;

    public bool ActiveSelf => _activeSelf;

    public bool ActiveInHierarchy
    {
        get
        {
            // One inactive link is enough: with this object and its parent on but the grandparent
            // off, the result is false. Destruction is checked on this object alone.
            for (var t = _transform; t is not null; t = t.Parent)
            {
                if (!t.GameObject._activeSelf)
                {
                    return false;
                }
            }
            return !IsDestroyed;
        }
    }

    /// <summary>True when the object lives outside the loaded scene and survives scene loads.</summary>
    public bool Persistent { get; internal set; }

    internal bool Registered { get; set; }

    public void SetActive(bool value)
    {
        if (_activeSelf == value)
        {
            return;
        }
        // Read before the flag changes, so the world can tell a real change from one without
        // effect: under an inactive parent the object was inactive before and stays so.
        bool wasActive = ActiveInHierarchy;
        _activeSelf = value;
        World.Current.OnActiveChanged(this, wasActive);
    }

    internal void SetActiveSilently(bool value) => _activeSelf = value;

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    /// <summary>Attaches a component instance; a transform subclass replaces the plain transform.</summary>
    public Component AddComponent(Component c)
    {
        if (c is Transform t)
        {
            // A subclass may replace the plain transform once; after that a further transform of
            // whatever type is refused.
            if (_transform.GetType() != typeof(Transform))
            {
                throw new InvalidOperationException("an object has one transform");
            }
            t.Attach(this);
            // The old transform is still in the field here, so its state can be taken over before
            // the two assignments below let go of it.
            t.CopyFrom(_transform);
            _components[0] = t;
            _transform = t;
            t.OnAttached();
            return t;
        }
        // Attached first, so that OnAttached can already reach the object and its other
        // components; the world hears of the component only after that hook has run.
        c.Attach(this);
        _components.Add(c);
        c.OnAttached();
        World.Current.OnComponentAdded(this, c);
        return c;
    }

    /// <summary>
    /// Same list and owner changes as AddComponent, but neither OnAttached nor the world is called.
    /// </summary>
    internal void AddComponentUnregistered(Component c)
    {
        if (c is Transform t)
        {
            t.Attach(this);
            t.CopyFrom(_transform);
            _components[0] = t;
            _transform = t;
            return;
        }
        c.Attach(this);
        _components.Add(c);
    }

    /// <summary>
    /// Only takes the component off the list; it neither marks it destroyed nor calls OnRemoved.
    /// </summary>
    internal void RemoveComponent(Component c) => _components.Remove(c);

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
        {
            // T may be an interface or a base class, and the first match wins. A component
            // awaiting destruction is still found until it is really destroyed.
            if (c is T t && !c.IsDestroyed)
            {
                return t;
            }
        }
        return null;
    }

    /// <summary>
    /// Appends without clearing the list, which lets GetComponentsInChildren gather a whole tree
    /// into one list.
    /// </summary>
    public void GetComponents<T>(List<T> into) where T : class
    {
        foreach (var c in _components)
        {
            if (c is T t && !c.IsDestroyed)
            {
                into.Add(t);
            }
        }
    }

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list;
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
        {
            return null;
        }
        var own = GetComponent<T>();
        if (own is not null)
        {
            return own;
        }
        // Depth first: the first child's whole subtree is searched before the second child. Each
        // call repeats the activity test, so an inactive child cuts off everything below it.
        foreach (var child in _transform.Children)
        {
            var found = child.GameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null)
            {
                return found;
            }
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(list, includeInactive);
        return list;
    }

    public void GetComponentsInChildren<T>(List<T> into, bool includeInactive = false) where T : class
    {
        // An inactive start adds nothing, even from children whose own flag is on; includeInactive
        // lifts the test for the whole walk.
        if (!includeInactive && !ActiveInHierarchy)
        {
            return;
        }
        GetComponents(into);
        foreach (var child in _transform.Children)
        {
            child.GameObject.GetComponentsInChildren(into, includeInactive);
        }
    }

    public T? GetComponentInParent<T>() where T : class
    {
        // Starts at this object itself, so its own component wins over a parent's. Active flags
        // are not looked at.
        for (var t = _transform; t is not null; t = t.Parent)
        {
            var c = t.GameObject.GetComponent<T>();
            if (c is not null)
            {
                return c;
            }
        }
        return null;
    }

    /// <summary>Finds an active object by name among the loaded scene and the surviving objects.</summary>
    public static GameObject? Find(string name) => World.Current.FindByName(name);

    public static GameObject? FindWithTag(string tag) => World.Current.FindByTag(tag);

    /// <summary>Every live component of a type on active objects, in creation order.</summary>
    public static List<T> FindObjectsOfType<T>() where T : class => World.Current.FindComponents<T>();

    public static T? FindObjectOfType<T>() where T : class
    {
        // Gathers the full list just to take its first entry, so it costs as much as
        // FindObjectsOfType.
        var all = World.Current.FindComponents<T>();
        return all.Count > 0 ? all[0] : null;
    }

    /// <summary>Keeps a root object (and its children) alive across scene loads.</summary>
    public static void DontDestroyOnLoad(GameObject go) => World.Current.MakePersistent(go);
}
