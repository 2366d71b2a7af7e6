using System.Collections.Concurrent;
using System.Diagnostics;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Partsy.Engine.Hosting;

/// <summary>
/// Compiles the game's and the engine's methods on the thread pool at start-up, so that the first use of a scene's
/// code does not stall a frame on the compiler. Collections over the game's own structs (a list of rectangles, a
/// dictionary keyed by an enum) are compiled too: the code reads them from field, signature and local variable
/// types, and the generic code the methods call closed over structs; the default comparers of structs the code
/// reads are made. The native entry points the first frame and the start call get their marshalling stubs; other
/// native entry points, and what is reached only through reflection or a virtual call into a library, are left to
/// their first call.
/// </summary>
public static class CodeWarmup
{
    /// <summary>
    /// Compiles, on several threads (the machine's cores but two, at most four): first what
    /// <paramref name="firstFrame"/> runs (the frame loop's own code, which the first frame needs while the window is
    /// still opening); then, once known, what the methods of <paramref name="startRoots"/> run (the start-up hooks,
    /// the first scene's preload and builder, which the next frames run), then the rest of the first frame's code,
    /// each walk's methods compiled as the walk finds them (<see cref="WalkCompiler"/>); then the assemblies' types,
    /// those the start's code reaches from <paramref name="startRoots"/> first, nearest first, then the rest in their
    /// order.
    /// Run on the thread pool at start; scene changes do not wait for it: what the main thread needs before it is
    /// compiled is compiled on the spot.
    /// </summary>
    public static WarmupReport Run(IEnumerable<Assembly> assemblies, Task<MemberInfo[]>? startRoots = null, IReadOnlyList<MethodBase>? firstFrame = null)
    {
        long started = Stopwatch.GetTimestamp();
        var list = assemblies.Distinct().ToArray();
        var own = list.ToHashSet();
        int workers = Math.Clamp(Environment.ProcessorCount - 2, 1, 4);
        // Three walks, each compiled while it is listed, in the order the start needs their code: the first frame's
        // nearest methods; the start's, once its roots are known (the first scene's read-ahead and build run in the
        // next frames); then the rest of the first frame's, down into the backend's drawing.
        var follow = (MethodBase m) => ClosedGenericCode(m, own);
        var walks = new WalkCompiler(3, workers, m => PrepareFound(m, own), started);
        var roots = Array.Empty<MemberInfo>();
        List<Type> first = [];
        long ordering = 0;
        (int Methods, double DoneMs)[] done;
        long walked;
        try
        {
            var frame = firstFrame ?? [];
            var near = walks.Walk(new CallTree(own, follow, made: false), frame, FirstFrameNear);
            roots = startRoots is { IsCompletedSuccessfully: false } pending && !WaitQuietly(pending) ? [] : startRoots?.Result ?? [];
            walks.Walk(new CallTree(own, follow), roots.OfType<MethodBase>().ToArray(), StartLimit);
            walks.Walk(new CallTree(own, follow, made: false), frame, FirstFrameLimit, near.ToHashSet());
            // While the walks' last methods compile: the types the start reaches, which the type pass takes first.
            ordering = GC.GetAllocatedBytesForCurrentThread();
            first = CodeReach.From(roots, own, StartTypes);
            ordering = GC.GetAllocatedBytesForCurrentThread() - ordering;
        }
        finally
        {
            // A walk left unrun is skipped, so the compiling threads end.
            (done, walked) = walks.Wait();
        }
        var (methods, preparing) = PrepareCounted(InOrder(list, first), workers);
        return new WarmupReport(methods, Stopwatch.GetElapsedTime(started).TotalMilliseconds, ordering + preparing + walked)
        {
            FirstFrameMethods = done[0].Methods + done[2].Methods,
            FirstFrameMs = Math.Max(done[0].DoneMs, done[2].DoneMs),
            StartMethods = done[1].Methods,
            StartMs = done[1].DoneMs,
        };
    }

    /// <summary>How many of the first frame's nearest methods go first.</summary>
    public const int FirstFrameNear = 1500;

    /// <summary>How many methods of the first frame's code are walked in all.</summary>
    public const int FirstFrameLimit = 6000;

    /// <summary>How many methods of the start's code (its hooks, the first scene) go next.</summary>
    public const int StartLimit = 3000;

    /// <summary>
    /// Compiles what <paramref name="roots"/> run, nearest first (<see cref="CallTree"/>): the assemblies' own
    /// methods, library code closed over a struct with what it calls, and the native entry points' marshalling
    /// stubs; with <paramref name="made"/>, what the code makes too (its iterators, the components it adds). These
    /// are compiled again, and counted, with their types; this only puts them first. Returns the methods and native
    /// entry points made ready, and what it allocated.
    /// </summary>
    internal static (int Methods, long Allocated) PrepareRun(IReadOnlyList<MethodBase> roots, HashSet<Assembly> own, int workers, int limit = int.MaxValue, bool made = true)
    {
        var walk = new WalkCompiler(1, workers, m => PrepareFound(m, own));
        walk.Walk(new CallTree(own, m => ClosedGenericCode(m, own), made), roots, limit);
        var (done, allocated) = walk.Wait();
        return (done[0].Methods, allocated);
    }

    /// <summary>Compiles a method a walk found, or makes a native entry point's stub; library code only where closed over a struct.</summary>
    private static int PrepareFound(MethodBase m, HashSet<Assembly> own)
    {
        if ((m.Attributes & MethodAttributes.PinvokeImpl) != 0)
        {
            return TryPrelink(m);
        }
        return own.Contains(m.Module.Assembly) || ClosedGenericCode(m, own) ? TryPrepare(m) : 0;
    }

    /// <summary>Makes a native entry point's marshalling stub, which its first call would otherwise make.</summary>
    private static int TryPrelink(MethodBase m)
    {
        if (m is not MethodInfo method)
        {
            return 0;
        }
        try
        {
            Marshal.Prelink(method);
            return 1;
        }
        catch (Exception e) when (e is ArgumentException or DllNotFoundException or EntryPointNotFoundException or MarshalDirectiveException or BadImageFormatException)
        {
            return 0;
        }
    }

    private static bool WaitQuietly(Task task)
    {
        try
        {
            task.Wait();
            return true;
        }
        catch (AggregateException)
        {
            return false;
        }
    }

    /// <summary>How many of the types the start reaches go first: the walk over their code costs time of its own.</summary>
    public const int StartTypes = 200;

    private const BindingFlags All = BindingFlags.DeclaredOnly | BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic;

    /// <summary>
    /// Methods compiled, by <paramref name="workers"/> threads taking the types in turn: those of
    /// <paramref name="first"/> in its order, then the assemblies' others.
    /// </summary>
    public static int Prepare(IEnumerable<Assembly> assemblies, int workers = 1, IEnumerable<Type>? first = null)
        => PrepareCounted(InOrder(assemblies, first), workers).Methods;

    /// <summary>The assemblies' types: those of <paramref name="first"/> in its order, then the others.</summary>
    private static IEnumerable<Type> InOrder(IEnumerable<Assembly> assemblies, IEnumerable<Type>? first)
    {
        var asms = assemblies.ToArray();
        // A type of the start goes with its closures and iterators, which its code runs with it.
        var firstTypes = (first ?? []).Where(t => asms.Contains(t.Assembly))
            .SelectMany(t => CodeReach.CompilerMade(t).Prepend(t));
        return firstTypes.Concat(asms.SelectMany(TypesOf));
    }

    /// <summary>Methods of the given types compiled, by <paramref name="workers"/> threads taking them in turn.</summary>
    internal static int Prepare(IEnumerable<Type> of, int workers = 1) => PrepareCounted(of, workers).Methods;

    /// <summary>As <see cref="Prepare(IEnumerable{Type}, int)"/>, with what this thread and the workers allocated.</summary>
    private static (int Methods, long Allocated) PrepareCounted(IEnumerable<Type> of, int workers)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        var types = of.Where(t => !t.ContainsGenericParameters).Distinct().ToArray();
        var own = types.Select(t => t.Assembly).ToHashSet();
        int next = -1;
        int n = 0;
        var generics = new ConcurrentDictionary<Type, bool>();
        var calls = new HandleSet();
        long workersAllocated = 0;
        RunOn(Math.Max(1, workers), _ =>
        {
            long mark = GC.GetAllocatedBytesForCurrentThread();
            var found = new HashSet<Type>();
            var walk = new Stack<(MethodBase, byte[]?)>();
            var called = new List<MethodBase>();
            var sites = new CallSites(m => ClosedGenericCode(m, own));
            int mine = 0;
            for (int i = Interlocked.Increment(ref next); i < types.Length; i = Interlocked.Increment(ref next))
            {
                found.Clear();
                mine += PrepareMembers(types[i], found, walk);
                mine += PrepareGenericCalls(walk, sites, called, calls);
                // The collections over structs a type uses are compiled with it, so the code that uses them finds
                // them ready too; each once, whichever type found it first.
                foreach (var g in found)
                {
                    if (generics.TryAdd(g, true))
                    {
                        mine += PrepareType(g, All, walk, calls);
                    }
                }
                // What their methods call closed over the same structs (a list's sort helpers, the comparers its
                // searches read, the checks of its untyped interface) is compiled in turn.
                mine += PrepareGenericCalls(walk, sites, called, calls);
            }
            Interlocked.Add(ref n, mine);
            Interlocked.Add(ref workersAllocated, GC.GetAllocatedBytesForCurrentThread() - mark);
        });
        // With one worker the work ran on this thread, whose count holds it already.
        long here = GC.GetAllocatedBytesForCurrentThread() - before;
        return (n, workers > 1 ? here + workersAllocated : here);
    }

    private static void RunOn(int workers, Action<int> work)
    {
        if (workers == 1)
        {
            work(0);
            return;
        }
        var threads = new Task[workers];
        for (int w = 0; w < workers; w++)
        {
            int id = w;
            threads[w] = Task.Factory.StartNew(() => work(id), CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
        }
        Task.WaitAll(threads);
    }

    internal static Type[] TypesOf(Assembly asm)
    {
        try
        {
            return asm.GetTypes();
        }
        catch (ReflectionTypeLoadException e)
        {
            return e.Types.Where(t => t is not null).ToArray()!;
        }
    }

    private static int PrepareMembers(Type t, HashSet<Type> closed, Stack<(MethodBase, byte[]?)> walk)
    {
        int n = 0;
        foreach (var f in t.GetFields(All))
        {
            Collect(f.FieldType, closed);
        }
        foreach (var m in t.GetMethods(All))
        {
            n += TryPrepare(m);
            Walk(m, CollectFrom(m, closed), walk);
        }
        foreach (var c in t.GetConstructors(All))
        {
            n += TryPrepare(c);
            Walk(c, CollectFrom(c, closed), walk);
        }
        return n;
    }

    /// <summary>
    /// Compiles the closed generic code the methods on <paramref name="walk"/> call: a generic method of the game's
    /// own closed over its types (a generic method's closure with it), and framework code closed over a struct
    /// (<c>Array.Sort&lt;Rect&gt;</c>, <c>Span&lt;Rect&gt;</c>), which the framework's own compiled code cannot hold.
    /// What that code calls is followed in turn, within its generic context, so the sort's helpers closed over the
    /// struct are compiled too. Each method once, whichever walk reaches it first; the set reached does not depend on
    /// the order.
    /// </summary>
    private static int PrepareGenericCalls(Stack<(MethodBase Method, byte[]? Il)> walk, CallSites sites, List<MethodBase> called, HandleSet done)
    {
        int n = 0;
        while (walk.Count > 0)
        {
            var (method, il) = walk.Pop();
            called.Clear();
            sites.AddCalled(method, il, called);
            foreach (var m in called)
            {
                nint type = m.DeclaringType?.TypeHandle.Value ?? 0;
                if (!done.TryAdd(m.MethodHandle.Value, type))
                {
                    continue;
                }
                n += TryPrepare(m);
                n += PrepareDefaultComparer(m, walk, done);
                walk.Push((m, null));
            }
        }
        return n;
    }

    /// <summary>
    /// The default comparer of a struct (<c>EqualityComparer&lt;Vector2&gt;.Default</c>, which a record struct's equality
    /// uses for each field) is made by reflection on its first read, and its methods compiled on their first call:
    /// the read is made here, and the comparer's methods compiled.
    /// </summary>
    private static int PrepareDefaultComparer(MethodBase m, Stack<(MethodBase, byte[]?)> walk, HandleSet walked)
    {
        if (m is not MethodInfo { Name: "get_Default", IsStatic: true } getter || m.DeclaringType is not { IsGenericType: true } type
            || !HasStruct(type.GetGenericArguments()))
        {
            return 0;
        }
        var definition = type.GetGenericTypeDefinition();
        if (definition != typeof(EqualityComparer<>) && definition != typeof(Comparer<>))
        {
            return 0;
        }
        try
        {
            if (getter.Invoke(null, null) is not { } comparer)
            {
                return 0;
            }
            return PrepareType(comparer.GetType(), BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, walk, walked);
        }
        catch (TargetInvocationException)
        {
            return 0;
        }
    }

    /// <summary>Generic code closed over given types: the game's own, or any with a struct among its arguments.</summary>
    private static bool ClosedGenericCode(MethodBase m, HashSet<Assembly> own)
    {
        try
        {
            if (m.ContainsGenericParameters || !(m.IsGenericMethod || m.DeclaringType is { IsGenericType: true }))
            {
                return false;
            }
            return own.Contains(m.Module.Assembly) || HasStruct(m.IsGenericMethod ? m.GetGenericArguments() : [])
                || HasStruct(m.DeclaringType?.GetGenericArguments() ?? []);
        }
        catch (Exception e) when (e is NotSupportedException or InvalidOperationException or TypeLoadException)
        {
            return false;
        }
    }

    private static bool HasStruct(Type[] args)
    {
        foreach (var a in args)
        {
            var t = a;
            while (t.HasElementType)
            {
                t = t.GetElementType()!;
            }
            if (t.IsValueType || (t.IsGenericType && HasStruct(t.GetGenericArguments())))
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>
    /// Compiles a closed generic type's methods and constructors, and its enumerator's; with <paramref name="walk"/>,
    /// each is put on it (once, by <paramref name="walked"/>) so that the generic code it calls is compiled too.
    /// </summary>
    private static int PrepareType(Type t, BindingFlags all, Stack<(MethodBase, byte[]?)>? walk = null, HandleSet? walked = null)
    {
        int n = 0;
        void One(MethodBase m)
        {
            if (walk is null || walked is null)
            {
                n += TryPrepare(m);
                return;
            }
            // Counted once, whichever walk or type reaches it first, so the count does not depend on the order.
            if (!walked.TryAdd(m.MethodHandle.Value, m.DeclaringType?.TypeHandle.Value ?? 0))
            {
                return;
            }
            int compiled = TryPrepare(m);
            n += compiled;
            if (compiled > 0)
            {
                walk.Push((m, null));
            }
        }
        try
        {
            foreach (var m in t.GetMethods(all))
            {
                One(m);
            }
            foreach (var c in t.GetConstructors(all))
            {
                One(c);
            }
            foreach (var nested in t.GetNestedTypes(BindingFlags.Public | BindingFlags.NonPublic))
            {
                // A collection's enumerator: List<T>.Enumerator and the like, closed over the same arguments.
                if (nested.IsGenericTypeDefinition && nested.GetGenericArguments().Length == t.GetGenericArguments().Length)
                {
                    var closedNested = nested.MakeGenericType(t.GetGenericArguments());
                    foreach (var m in closedNested.GetMethods(all))
                    {
                        One(m);
                    }
                    foreach (var c in closedNested.GetConstructors(all))
                    {
                        One(c);
                    }
                }
            }
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or InvalidOperationException or TypeLoadException)
        {
        }
        return n;
    }

    /// <summary>A method to walk for the generic code it calls, with its code already read.</summary>
    private static void Walk(MethodBase m, byte[]? il, Stack<(MethodBase, byte[]?)> walk)
    {
        if (il is not null)
        {
            walk.Push((m, il));
        }
    }

    /// <summary>Collects the closed generic types a method names in its signature and locals; its code, if it has any.</summary>
    private static byte[]? CollectFrom(MethodBase m, HashSet<Type> closed)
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
                return body.GetILAsByteArray();
            }
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or InvalidOperationException or TypeLoadException or BadImageFormatException)
        {
        }
        return null;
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
        if (m.IsAbstract || (m.Attributes & MethodAttributes.PinvokeImpl) != 0
            || (m.MethodImplementationFlags & (MethodImplAttributes.InternalCall | MethodImplAttributes.Runtime)) != 0)
        {
            return 0;
        }
        RuntimeTypeHandle[]? shared = null;
        if (m.ContainsGenericParameters && (m.DeclaringType?.ContainsGenericParameters != false || (shared = SharedInstantiation(m)) is null))
        {
            return 0;
        }
        try
        {
            // A virtual method (an override, an interface's method, an iterator's MoveNext) has no entry point of its
            // own until one is asked for, and without one PrepareMethod compiles nothing.
            if (m.IsVirtual && shared is null)
            {
                m.MethodHandle.GetFunctionPointer();
            }
            if (shared is not null)
            {
                RuntimeHelpers.PrepareMethod(m.MethodHandle, shared);
            }
            else
            {
                RuntimeHelpers.PrepareMethod(m.MethodHandle);
            }
            return 1;
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or InvalidOperationException or BadImageFormatException or TypeLoadException or MissingMethodException or System.Security.VerificationException)
        {
            return 0;
        }
    }

    /// <summary>
    /// A generic method's arguments for its code shared by every class argument (the one the runtime compiles for
    /// AddComponent&lt;T&gt; and the like): each argument's class constraint, else object; null when an argument
    /// must be a struct (each struct gets code of its own).
    /// </summary>
    private static RuntimeTypeHandle[]? SharedInstantiation(MethodBase m)
    {
        var args = m.GetGenericArguments();
        var handles = new RuntimeTypeHandle[args.Length];
        for (int i = 0; i < args.Length; i++)
        {
            var a = args[i];
            if ((a.GenericParameterAttributes & GenericParameterAttributes.NotNullableValueTypeConstraint) != 0)
            {
                return null;
            }
            var constraints = a.GetGenericParameterConstraints();
            if (constraints.Any(c => c.IsInterface || c.ContainsGenericParameters))
            {
                return null;
            }
            var baseClass = constraints.FirstOrDefault(c => c.IsClass) ?? typeof(object);
            bool needsNew = (a.GenericParameterAttributes & GenericParameterAttributes.DefaultConstructorConstraint) != 0;
            var use = baseClass.IsAbstract || (needsNew && baseClass.GetConstructor(Type.EmptyTypes) is null) ? ConcreteOf(baseClass) : baseClass;
            if (use is null)
            {
                return null;
            }
            handles[i] = use.TypeHandle;
        }
        return handles;
    }

    private static readonly ConcurrentDictionary<Type, Type?> Concrete = new();

    /// <summary>A class of <paramref name="baseClass"/>'s assembly made with new() that derives from it, if any.</summary>
    private static Type? ConcreteOf(Type baseClass) => Concrete.GetOrAdd(baseClass, static b =>
        TypesOf(b.Assembly).FirstOrDefault(t => !t.IsAbstract && !t.ContainsGenericParameters && t.IsAssignableTo(b)
            && t.GetConstructor(Type.EmptyTypes) is not null));
}
