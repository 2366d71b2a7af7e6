using System.Reflection;
using System.Runtime.CompilerServices;

namespace Partsy.Engine.Hosting;

/// <summary>
/// Compiles the game's and the engine's methods on the thread pool at start-up, so that the first use of a scene's
/// code does not stall a frame on the compiler. Collections over the game's own structs (a list of rectangles, a
/// dictionary keyed by an enum) are compiled too: the code reads them from field, signature and local variable
/// types. Generic methods and native entry points are left to their first call.
/// </summary>
public static class CodeWarmup
{
    /// <summary>
    /// Starts compiling on the thread pool. Scene changes do not wait for it: the first scene is built while it runs,
    /// and what the build needs first is compiled on the spot.
    /// </summary>
    public static Task Start(IEnumerable<Assembly> assemblies)
    {
        var list = assemblies.Distinct().ToArray();
        return Task.Run(() => Prepare(list));
    }

    /// <summary>Methods compiled.</summary>
    public static int Prepare(IEnumerable<Assembly> assemblies)
    {
        const BindingFlags all = BindingFlags.DeclaredOnly | BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic;
        int n = 0;
        foreach (var asm in assemblies)
        {
            Type[] types;
            try
            {
                types = asm.GetTypes();
            }
            catch (ReflectionTypeLoadException e)
            {
                types = e.Types.Where(t => t is not null).ToArray()!;
            }
            var closed = new HashSet<Type>();
            foreach (var t in types)
            {
                if (t.ContainsGenericParameters)
                {
                    continue;
                }
                foreach (var f in t.GetFields(all))
                {
                    Collect(f.FieldType, closed);
                }
                foreach (var m in t.GetMethods(all))
                {
                    n += TryPrepare(m);
                    CollectFrom(m, closed);
                }
                foreach (var c in t.GetConstructors(all))
                {
                    n += TryPrepare(c);
                    CollectFrom(c, closed);
                }
            }
            foreach (var g in closed)
            {
                n += PrepareType(g, all);
            }
        }
        return n;
    }

    private static int PrepareType(Type t, BindingFlags all)
    {
        int n = 0;
        try
        {
            foreach (var m in t.GetMethods(all))
            {
                n += TryPrepare(m);
            }
            foreach (var c in t.GetConstructors(all))
            {
                n += TryPrepare(c);
            }
            foreach (var nested in t.GetNestedTypes(BindingFlags.Public | BindingFlags.NonPublic))
            {
                // A collection's enumerator: List<T>.Enumerator and the like, closed over the same arguments.
                if (nested.IsGenericTypeDefinition && nested.GetGenericArguments().Length == t.GetGenericArguments().Length)
                {
                    var closedNested = nested.MakeGenericType(t.GetGenericArguments());
                    foreach (var m in closedNested.GetMethods(all))
                    {
                        n += TryPrepare(m);
                    }
                }
            }
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or InvalidOperationException or TypeLoadException)
        {
        }
        return n;
    }

    private static void CollectFrom(MethodBase m, HashSet<Type> closed)
    {
        try
        {
            foreach (var p in m.GetParameters())
            {
                Collect(p.ParameterType, closed);
            }
            if (m is MethodInfo mi)
            {
                Collect(mi.ReturnType, closed);
            }
            if (m.GetMethodBody() is { } body)
            {
                foreach (var local in body.LocalVariables)
                {
                    Collect(local.LocalType, closed);
                }
            }
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or InvalidOperationException or TypeLoadException or BadImageFormatException)
        {
        }
    }

    /// <summary>Closed generic types with a struct among their arguments (shared code covers the others).</summary>
    private static void Collect(Type t, HashSet<Type> closed)
    {
        while (t.HasElementType)
        {
            t = t.GetElementType()!;
        }
        if (!t.IsGenericType || t.ContainsGenericParameters || !closed.Add(t))
        {
            return;
        }
        foreach (var a in t.GetGenericArguments())
        {
            Collect(a, closed);
        }
        if (!t.GetGenericArguments().Any(a => a.IsValueType))
        {
            closed.Remove(t);
        }
    }

    private static int TryPrepare(MethodBase m)
    {
        if (m.IsAbstract || m.ContainsGenericParameters || (m.Attributes & MethodAttributes.PinvokeImpl) != 0
            || (m.MethodImplementationFlags & (MethodImplAttributes.InternalCall | MethodImplAttributes.Runtime)) != 0)
        {
            return 0;
        }
        try
        {
            RuntimeHelpers.PrepareMethod(m.MethodHandle);
            return 1;
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or InvalidOperationException or BadImageFormatException or TypeLoadException or MissingMethodException)
        {
            return 0;
        }
    }
}
