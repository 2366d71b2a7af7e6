using Partsy.Engine.Scene;
using Debug = Partsy.Engine.Diagnostics.Debug;

namespace Partsy.Engine.Input;

/// <summary>
/// Delivers one pointer event to the handlers of an object: every handler component on it that is enabled, on an
/// active object. <see cref="GetEventHandler{T}"/> finds the nearest object up the hierarchy that has one.
/// </summary>
internal static class ExecuteEvents
{
    // One scratch list per nesting level, so a handler that causes another delivery does not disturb the outer one.
    private static readonly List<List<Component>> Scratch = new();
    private static int _depth;

    public static bool CanHandle<T>(GameObject go) where T : class
    {
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is T && IsLive(comps[i]))
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>The object itself or its nearest ancestor that has a live handler of the kind; null when none has.</summary>
    public static GameObject? GetEventHandler<T>(GameObject? start) where T : class
    {
        if (start is null || start.IsDestroyed)
        {
            return null;
        }
        for (var t = start.Transform; t is not null; t = t.Parent)
        {
            if (CanHandle<T>(t.GameObject))
            {
                return t.GameObject;
            }
        }
        return null;
    }

    /// <summary>Calls every live handler of the kind on the object; false when it had none.</summary>
    public static bool Execute<T>(GameObject? go, PointerEventData data, Action<T, PointerEventData> call) where T : class
    {
        if (go is null || go.IsDestroyed || !go.ActiveInHierarchy)
        {
            return false;
        }
        if (_depth == Scratch.Count)
        {
            Scratch.Add(new List<Component>(8));
        }
        var list = Scratch[_depth++];
        list.Clear();
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is T && IsLive(comps[i]))
            {
                list.Add(comps[i]);
            }
        }
        bool any = list.Count > 0;
        try
        {
            for (int i = 0; i < list.Count; i++)
            {
                var c = list[i];
                // A handler run earlier in this delivery may have disabled or destroyed the next one.
                if (!IsLive(c))
                {
                    continue;
                }
                try
                {
                    call((c as T)!, data);
                }
                catch (Exception e)
                {
                    Debug.LogException(e, $"{c.GetType().Name} pointer handler on '{c.Name}'");
                }
            }
        }
        finally
        {
            list.Clear();
            _depth--;
        }
        return any;
    }

    /// <summary>Delivers to the nearest object up the hierarchy that handles the event; returns that object.</summary>
    public static GameObject? ExecuteHierarchy<T>(GameObject? start, PointerEventData data, Action<T, PointerEventData> call) where T : class
    {
        var target = GetEventHandler<T>(start);
        if (target is not null)
        {
            Execute(target, data, call);
        }
        return target;
    }

    private static bool IsLive(Component c)
        => !c.IsDestroyed && (c is not Behaviour b || b.Enabled);
}
