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

    /// <summary>
    /// Looks up every behaviour type of the assemblies ahead (the thread pool at start-up), so that the first object
    /// of each type made on the main thread does not wait on reflection or on this cache's first compiled code.
    /// </summary>
    public static int Prefill(IEnumerable<Assembly> assemblies)
    {
        int n = 0;
        foreach (var asm in assemblies)
        {
            foreach (var t in Hosting.CodeWarmup.TypesOf(asm))
            {
                if (t.IsSubclassOf(typeof(Behaviour)) && !t.ContainsGenericParameters)
                {
                    Of(t);
                    n++;
                }
            }
        }
        return n;
    }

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
