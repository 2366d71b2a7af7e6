using System.Reflection;
using System.Runtime.CompilerServices;
using Partsy.Engine.Routines;

namespace Partsy.Engine.Hosting;

/// <summary>
/// Compiles the game's and the engine's methods on the thread pool at start-up, so that the first use of a scene's
/// code does not stall a frame on the compiler. Generic methods and native entry points are left to their first call.
/// </summary>
public static class CodeWarmup
{
    public static Task Start(IEnumerable<Assembly> assemblies)
    {
        var list = assemblies.Distinct().ToArray();
        var task = Task.Run(() => Prepare(list));
        BackgroundWork.Track(task);
        return task;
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
            foreach (var t in types)
            {
                if (t.ContainsGenericParameters)
                {
                    continue;
                }
                foreach (var m in t.GetMethods(all))
                {
                    n += TryPrepare(m);
                }
                foreach (var c in t.GetConstructors(all))
                {
                    n += TryPrepare(c);
                }
            }
        }
        return n;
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
