using System.Reflection;
using System.Runtime.CompilerServices;

namespace Partsy.Engine.Hosting;

/// <summary>
/// The methods a piece of code runs, nearest first: what each method calls, creates or takes a delegate of, with the
/// iterators it makes and the classes its generic callees make, followed within a set of assemblies and into the
/// other code a rule names (library code closed over a struct, whose callees are closed over it too). A call to a
/// virtual or interface method of those assemblies is followed into every override and implementation they hold,
/// since which one runs is only known at run time. Other calls leaving the assemblies are listed but not followed.
/// </summary>
public sealed class CallTree
{
    private readonly IReadOnlySet<Assembly> _within;
    private readonly Func<MethodBase, bool> _alsoFollow;
    private readonly bool _made;
    private readonly Lazy<Type[]> _types;

    /// <param name="within">The assemblies whose code is followed.</param>
    /// <param name="alsoFollow">Other code to follow.</param>
    /// <param name="made">Whether to follow what a method makes (<see cref="MadeWith"/>): a scene's building makes
    /// its iterators and components; a frame's code mostly runs what exists, and the walk's limit is better spent
    /// on its calls.</param>
    public CallTree(IReadOnlySet<Assembly> within, Func<MethodBase, bool>? alsoFollow = null, bool made = true)
    {
        _made = made;
        _within = within;
        _alsoFollow = alsoFollow ?? (static _ => false);
        _types = new Lazy<Type[]>(() => within.SelectMany(CodeWarmup.TypesOf).ToArray());
    }

    /// <summary>
    /// The methods reached from <paramref name="roots"/>, roots first, each once, at most <paramref name="limit"/>;
    /// each is also handed to <paramref name="found"/> as it is found, in the same order.
    /// </summary>
    public List<MethodBase> From(IEnumerable<MethodBase> roots, int limit = int.MaxValue, Action<MethodBase>? found = null)
    {
        var order = new List<MethodBase>();
        var seen = new HashSet<MethodBase>();
        var queue = new Queue<MethodBase>();
        void Add(MethodBase m)
        {
            if (order.Count < limit && seen.Add(m))
            {
                order.Add(m);
                found?.Invoke(m);
                queue.Enqueue(m);
                // A type's static constructor runs before the first of its members.
                if (m.DeclaringType is { } type && StaticConstructor(type) is { } init)
                {
                    Add(init);
                }
                if (_made)
                {
                    foreach (var made in MadeWith(m))
                    {
                        Add(made);
                    }
                }
            }
        }
        foreach (var root in roots)
        {
            Add(root);
        }
        while (queue.Count > 0 && order.Count < limit)
        {
            var m = queue.Dequeue();
            if (!_within.Contains(m.Module.Assembly) && !_alsoFollow(m))
            {
                continue;
            }
            foreach (var called in CodeReach.Called(m))
            {
                // A virtual callee's overrides are looked up once, when it is first listed.
                bool first = !seen.Contains(called);
                Add(called);
                if (first && called.IsVirtual && _within.Contains(called.Module.Assembly))
                {
                    foreach (var over in Overrides(called))
                    {
                        Add(over);
                    }
                }
            }
        }
        return order;
    }

    /// <summary>
    /// What runs through a method without being named in its code: an iterator's or a state machine's methods once
    /// it is made (the code that made it only calls its constructor), and the constructors and overrides of the
    /// assemblies' classes a generic method that may make one (<c>new()</c>) is closed over
    /// (<c>AddComponent&lt;Controller&gt;</c> makes one with <c>new T()</c>, then calls its overrides through the base
    /// class).
    /// </summary>
    private IEnumerable<MethodBase> MadeWith(MethodBase m)
    {
        const BindingFlags Declared = BindingFlags.DeclaredOnly | BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        // Most methods make nothing: the list is made only for one that does.
        List<MethodBase>? made = null;
        try
        {
            if (m is ConstructorInfo { IsStatic: false } && m.DeclaringType is { IsNested: true } type
                && type.IsDefined(typeof(CompilerGeneratedAttribute), false) && _within.Contains(type.Assembly))
            {
                (made ??= []).AddRange(type.GetMethods(Declared));
            }
            if (m is MethodInfo { IsGenericMethod: true, ContainsGenericParameters: false } generic)
            {
                var args = generic.GetGenericArguments();
                var parameters = generic.GetGenericMethodDefinition().GetGenericArguments();
                for (int i = 0; i < args.Length; i++)
                {
                    // Only a parameter the method may make (new()): a lookup closed over a class makes none.
                    var a = args[i];
                    if ((parameters[i].GenericParameterAttributes & GenericParameterAttributes.DefaultConstructorConstraint) != 0
                        && a is { IsClass: true, IsAbstract: false, ContainsGenericParameters: false } && _within.Contains(a.Assembly)
                        && a.GetConstructor(Declared, Type.EmptyTypes) is { } ctor)
                    {
                        (made ??= []).Add(ctor);
                        // What the maker calls on it goes through its base: the class's overrides.
                        made.AddRange(a.GetMethods(Declared).Where(o => o.IsVirtual && o.GetBaseDefinition().DeclaringType != a));
                    }
                }
            }
        }
        catch (Exception e) when (e is TypeLoadException or NotSupportedException or InvalidOperationException)
        {
        }
        return made ?? [];
    }

    private static ConstructorInfo? StaticConstructor(Type t)
    {
        try
        {
            return t.TypeInitializer;
        }
        catch (Exception e) when (e is TypeLoadException or NotSupportedException)
        {
            return null;
        }
    }

    /// <summary>The overrides and implementations of a virtual or interface method among the assemblies' types.</summary>
    private IEnumerable<MethodBase> Overrides(MethodBase virtualMethod)
    {
        if (virtualMethod is not MethodInfo method || method.DeclaringType is not { } declaring || declaring.ContainsGenericParameters)
        {
            yield break;
        }
        var definition = method.GetBaseDefinition();
        foreach (var t in _types.Value)
        {
            if (t == declaring || t.IsInterface || t.ContainsGenericParameters || !declaring.IsAssignableFrom(t))
            {
                continue;
            }
            MethodInfo? found = null;
            try
            {
                if (declaring.IsInterface)
                {
                    var map = t.GetInterfaceMap(declaring);
                    int i = Array.FindIndex(map.InterfaceMethods, m => m.MethodHandle == method.MethodHandle);
                    found = i >= 0 && map.TargetMethods[i].DeclaringType == t ? map.TargetMethods[i] : null;
                }
                else
                {
                    found = t.GetMethods(BindingFlags.DeclaredOnly | BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic)
                        .FirstOrDefault(m => m.GetBaseDefinition().MethodHandle == definition.MethodHandle);
                }
            }
            catch (Exception e) when (e is ArgumentException or InvalidOperationException or NotSupportedException or TypeLoadException)
            {
                found = null;
            }
            if (found is not null)
            {
                yield return found;
            }
        }
    }
}
