using System.Reflection;
using System.Runtime.CompilerServices;
using Partsy.Engine.Scene;

namespace Partsy.Engine.UI;

/// <summary>
/// Points a copied listener at the copied objects: a method of an object of the copied hierarchy becomes the same
/// method of its copy; a lambda whose captured variables refer to such objects gets a copy of its captures with
/// those references replaced (its other captured values are copied with it, captured objects are shared).
/// Anything else is kept as it is.
/// </summary>
internal static class ListenerRemap
{
    public static TDelegate Remap<TDelegate>(TDelegate listener, CloneMap map, Dictionary<object, object> closures)
        where TDelegate : Delegate
    {
        Delegate? result = null;
        foreach (var part in listener.GetInvocationList())
        {
            var target = part.Target;
            var newTarget = RemapTarget(target, map, closures);
            var np = ReferenceEquals(newTarget, target) ? part : Delegate.CreateDelegate(part.GetType(), newTarget, part.Method);
            result = Delegate.Combine(result, np);
        }
        return (TDelegate)result!;
    }

    private static object? RemapTarget(object? target, CloneMap map, Dictionary<object, object> closures)
    {
        switch (target)
        {
            case null:
                return null;
            case EngineObject eo:
                return map.Remap(eo);
        }
        var type = target.GetType();
        if (!IsClosure(type))
        {
            return target;
        }
        if (closures.TryGetValue(target, out var done))
        {
            return done;
        }
        closures[target] = target;
        object? copy = null;
        foreach (var f in type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
        {
            var v = f.GetValue(target);
            var nv = v switch
            {
                EngineObject e => map.Remap(e),
                not null when IsClosure(v.GetType()) => RemapTarget(v, map, closures),
                _ => v,
            };
            if (!ReferenceEquals(nv, v))
            {
                copy ??= MemberwiseCloneOf(target);
                f.SetValue(copy, nv);
            }
        }
        if (copy is not null)
        {
            closures[target] = copy;
            return copy;
        }
        return target;
    }

    private static bool IsClosure(Type t) => t.IsClass && t.IsDefined(typeof(CompilerGeneratedAttribute), false);

    private static readonly MethodInfo CloneMethod =
        typeof(object).GetMethod("MemberwiseClone", BindingFlags.Instance | BindingFlags.NonPublic)!;

    private static object MemberwiseCloneOf(object o) => CloneMethod.Invoke(o, null)!;
}
