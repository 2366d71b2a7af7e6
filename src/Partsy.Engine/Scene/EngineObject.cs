namespace Partsy.Engine.Scene;

/// <summary>Base of everything that lives in a scene: named, destroyable at the end of the frame, copyable.</summary>
public abstract class EngineObject
{
    private string _name = "";

    public virtual string Name
    {
        get => _name;
        set => _name = value;
    }

    /// <summary>True once the object has really been destroyed (after the end of the frame it was destroyed in).</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>True from the call of <see cref="Destroy(EngineObject?, float)"/> on.</summary>
    public bool IsDestroyPending { get; internal set; }

    /// <summary>Engine-style liveness test: false for null and for destroyed objects.</summary>
    public static bool Alive(EngineObject? o) => o is not null && !o.IsDestroyed;

    /// <summary>Marks an object for destruction at the end of the frame (or after a delay in game seconds).</summary>
    public static void Destroy(EngineObject? obj, float delay = 0f)
    {
        if (obj is null || obj.IsDestroyed)
        {
            return;
        }
        World.Current.ScheduleDestroy(obj, delay);
    }

    /// <summary>Destroys at once; for tools and tests.</summary>
    public static void DestroyImmediate(EngineObject? obj)
    {
        if (obj is null || obj.IsDestroyed)
        {
            return;
        }
        World.Current.DestroyNow(obj);
    }

    /// <summary>Deep copy of a game object (or of the object a component belongs to), as a scene root.</summary>
    public static T Instantiate<T>(T original, Transform? parent = null) where T : EngineObject
        => Cloner.Instantiate(original, parent, worldPositionStays: false);

    public static T Instantiate<T>(T original, System.Numerics.Vector3 position, Transform? parent = null) where T : EngineObject
    {
        var copy = Cloner.Instantiate(original, parent, worldPositionStays: false);
        var go = copy as GameObject ?? (copy as Component)?.GameObject;
        if (go is not null)
        {
            go.Transform.Position = position;
        }
        return copy;
    }

    public override string ToString() => $"{GetType().Name}({Name})";
}
