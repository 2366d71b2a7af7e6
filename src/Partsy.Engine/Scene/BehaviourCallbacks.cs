using System.Collections.Concurrent;
using System.Reflection;

namespace Partsy.Engine.Scene;

/// <summary>The per-frame callbacks a behaviour type overrides.</summary>
[Flags]
internal enum FrameCallbacks
{
    None = 0,
    FixedUpdate = 1,
    Update = 2,
    LateUpdate = 4,
}

/// <summary>
/// Which of FixedUpdate, Update and LateUpdate a behaviour type overrides, found once per type. The world calls
/// each only on the behaviours that override it, so idle behaviours cost nothing per frame.
/// </summary>
internal static class BehaviourCallbacks
{
    private static readonly ConcurrentDictionary<Type, FrameCallbacks> ByType = new();

    public static FrameCallbacks Of(Type type) => ByType.GetOrAdd(type, static t =>
        (Overrides(t, "FixedUpdate") ? FrameCallbacks.FixedUpdate : 0)
        | (Overrides(t, "Update") ? FrameCallbacks.Update : 0)
        | (Overrides(t, "LateUpdate") ? FrameCallbacks.LateUpdate : 0));

    private static bool Overrides(Type type, string name)
    {
        try
        {
            var m = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
            return m is null || m.DeclaringType != typeof(Behaviour);
        }
        catch (AmbiguousMatchException)
        {
            // Unsure: call it, as every behaviour was called before.
            return true;
        }
    }
}
