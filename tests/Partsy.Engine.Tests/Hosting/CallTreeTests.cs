/*
 * Checks that CallTree.From lists the methods a starting method can reach, and that
 * CodeWarmup.PrepareRun compiles such a reach before the code first runs. The small nested types
 * are the graphs to walk, shaped so that certain methods are reached only through a delegate, an
 * override, an interface or a constructor. The walk tests only look these types up by reflection,
 * while the last test really runs Warmed.Frame and counts what gets compiled. A new call between
 * the types changes what the walk finds, so no walked code may name Unrelated.
 */
using System.Reflection;
using System.Reflection.Emit;
using System.Runtime;
using Partsy.Engine.Hosting;

namespace Partsy.Engine.Tests.Hosting;

/// <summary>The first frame's code is found by following calls, and compiled ahead so that the frame compiles none of it.</summary>
public sealed class CallTreeTests
{
    private interface IStep
    {
        int Run();
    }

    private abstract class Part
    {
        public abstract int Size();

        /// <summary>
        /// Wheel inherits this body and Bell replaces it, so a call through Part has to lead to
        /// both this method and Bell's override.
        /// </summary>
        public virtual int Weight() => 1;
    }

    private sealed class Wheel : Part, IStep
    {
        public override int Size() => 2;

        public int Run() => Spin();

        /// <summary>
        /// Private and called only from Run, so the walk gets here only after matching IStep.Run
        /// with Wheel's implementation of it.
        /// </summary>
        private static int Spin() => 3;
    }

    private sealed class Bell : Part
    {
        public override int Size() => 1;

        public override int Weight() => 5;
    }

    private static class Loop
    {
        public static int Frame(Part part, IStep step)
        {
            // Later is named only as a delegate's target, not called by name, so following call
            // instructions alone would miss it and, behind it, Deep.Value and Deeper.Value.
            Func<int> later = Later;
            return part.Size() + part.Weight() + step.Run() + later() + "text".Length;
        }

        private static int Later() => Deep.Value();
    }

    private static class Deep
    {
        public static int Value() => Deeper.Value();
    }

    private static class Deeper
    {
        public static int Value() => 7;
    }

    private static class Unrelated
    {
        public static int Never() => 1;
    }

    private static readonly IReadOnlySet<Assembly> Within = new HashSet<Assembly> { typeof(CallTreeTests).Assembly };

    /// <summary>
    /// DeclaredOnly keeps an inherited method from standing in for an override: asking Bell for
    /// Size gives Bell's own or null. The null is not reported here, so a misspelt name shows up
    /// only in the assertion that uses it.
    /// </summary>
    private static MethodBase M(Type t, string name) =>
        t.GetMethod(name, BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Static | BindingFlags.Instance | BindingFlags.DeclaredOnly)!;

    [Fact]
    public void Calls_are_followed_through_delegates_overrides_and_implementations_nearest_first()
    {
        var order = new CallTree(Within).From([M(typeof(Loop), nameof(Loop.Frame))]);

        Assert.Equal(M(typeof(Loop), nameof(Loop.Frame)), order[0]);
        foreach (var (type, name) in new[]
        {
            (typeof(Part), nameof(Part.Size)), (typeof(Wheel), nameof(Wheel.Size)), (typeof(Bell), nameof(Bell.Size)),
            (typeof(Part), nameof(Part.Weight)), (typeof(Bell), nameof(Bell.Weight)),
            (typeof(IStep), nameof(IStep.Run)), (typeof(Wheel), nameof(Wheel.Run)), (typeof(Wheel), "Spin"),
            (typeof(Loop), "Later"), (typeof(Deep), nameof(Deep.Value)), (typeof(Deeper), nameof(Deeper.Value)),
        })
        {
            Assert.Contains(M(type, name), order);
        }
        Assert.True(order.IndexOf(M(typeof(Deep), nameof(Deep.Value))) < order.IndexOf(M(typeof(Deeper), nameof(Deeper.Value))),
            "what a callee calls comes after it");
        // A call out of the assemblies is listed, not followed.
        Assert.Contains(typeof(string).GetProperty(nameof(string.Length))!.GetMethod!, order);
        // Any other method of string in the list would mean that the body of get_Length had been
        // walked too.
        Assert.DoesNotContain(order, m => m.DeclaringType == typeof(string) && m.Name != "get_Length");
        Assert.DoesNotContain(M(typeof(Unrelated), nameof(Unrelated.Never)), order);
    }

    private abstract class Piece
    {
        public abstract int Place();
    }

    private sealed class Screw : Piece
    {
        /// <summary>
        /// The initialiser is compiled into Screw's constructor, which makes that constructor the
        /// only way to Turns.Start.
        /// </summary>
        private readonly int _turns = Turns.Start();

        public override int Place() => _turns;
    }

    /// <summary>Only looked up, never made by the walk's code.</summary>
    private sealed class Nut : Piece
    {
        public override int Place() => 1;
    }

    private static class Turns
    {
        public static int Start() => 2;
    }

    private static class Builder
    {
        public static IEnumerable<int> Build()
        {
            yield return Make<Screw>().Place() + (Find<Nut>() is null ? 0 : 1);
        }

        /// <summary>
        /// With only the new() constraint, new T() compiles to a call to Activator.CreateInstance,
        /// so no instruction names Screw's constructor; the walk has to work it out from the type
        /// argument.
        /// </summary>
        private static T Make<T>()
            where T : Piece, new() => new();

        /// <summary>
        /// Nut appears only as a type argument here, which must not be enough to count its
        /// constructor as run.
        /// </summary>
        private static T? Find<T>()
            where T : Piece => null;
    }

    [Fact]
    public void An_iterator_runs_its_steps_and_a_generic_maker_its_class_constructor_and_overrides()
    {
        var order = new CallTree(Within).From([M(typeof(Builder), nameof(Builder.Build))]);

        // Build only makes its iterator; the steps are the iterator's, named nowhere in Build's code.
        var iterator = typeof(Builder).GetNestedTypes(BindingFlags.NonPublic).Single(t => t.Name.Contains(nameof(Builder.Build)));
        Assert.Contains(M(iterator, "MoveNext"), order);
        // Make<Screw> calls new T(): Screw's constructor (and the field initialiser's call in it), and its override.
        Assert.Contains(typeof(Screw).GetConstructor(Type.EmptyTypes)!, order);
        Assert.Contains(M(typeof(Turns), nameof(Turns.Start)), order);
        Assert.Contains(M(typeof(Screw), nameof(Screw.Place)), order);
        // Find<Nut> makes nothing: Nut's constructor is not run by this code (its override is, through Piece).
        Assert.DoesNotContain(typeof(Nut).GetConstructor(Type.EmptyTypes)!, order);
    }

    [Fact]
    public void The_walk_stops_at_its_limit()
    {
        var order = new CallTree(Within).From([M(typeof(Loop), nameof(Loop.Frame))], limit: 3);

        // Frame reaches more than ten methods, so exactly three shows that the limit cut the walk
        // short and that the starting method counts towards it.
        Assert.Equal(3, order.Count);
        Assert.Equal(M(typeof(Loop), nameof(Loop.Frame)), order[0]);
    }

    private interface ITick
    {
        int Tick(int n);
    }

    private sealed class Ticker : ITick
    {
        /// <summary>
        /// A list over a value tuple gets machine code of its own rather than the code shared by
        /// reference types, so it has to be compiled ahead for this very type.
        /// </summary>
        public int Tick(int n) => Helper.Twice(n) + new List<(int, float)> { (n, 1f) }.Count;
    }

    /// <summary>Never called but by the test below: only what the warm-up compiled is ready when it first runs.</summary>
    private static class Warmed
    {
        public static int Frame(ITick tick)
        {
            // The delegate is bound through the interface, so nothing in this method names Ticker;
            // the warm-up has to find Ticker.Tick as an implementation of ITick.Tick.
            Func<int, int> step = tick.Tick;
            return step(2) + Helper.Twice(1);
        }
    }

    private static class Helper
    {
        public static int Twice(int n) => n * 2;
    }

    [Fact]
    public void A_frame_compiled_ahead_compiles_nothing_on_its_first_run()
    {
        var own = new HashSet<Assembly> { typeof(CallTreeTests).Assembly };
        var (made, _) = CodeWarmup.PrepareRun([M(typeof(Warmed), nameof(Warmed.Frame))], own, workers: 2);
        ITick tick = new Ticker();

        // The ticker is made before this reading so that compiling its constructor is not counted
        // against the frame.
        long before = JitInfo.GetCompiledMethodCount(currentThread: true);
        int warmed = Warmed.Frame(tick);
        long compiled = JitInfo.GetCompiledMethodCount(currentThread: true) - before;
        // The count sees this thread's compiling: a method made now is compiled on its first call.
        var fresh = new DynamicMethod("Fresh", typeof(int), Type.EmptyTypes);
        var il = fresh.GetILGenerator();
        il.Emit(OpCodes.Ldc_I4_3);
        il.Emit(OpCodes.Ret);
        var call = fresh.CreateDelegate<Func<int>>();
        // Read after the delegate is made, so the difference covers only the call itself.
        long beforeFresh = JitInfo.GetCompiledMethodCount(currentThread: true);
        int three = call();
        long compiledFresh = JitInfo.GetCompiledMethodCount(currentThread: true) - beforeFresh;

        // The assertions wait until both measurements are over, since their own first-time
        // compiling on this thread would add to the counts.
        Assert.True(made >= 4, $"the frame, the implementation, its helper and the list over a struct: {made}");
        Assert.Equal(0, compiled);
        // Twice(2) is 4, the one-item list adds 1 and Twice(1) adds 2, which makes 7.
        Assert.Equal(7, warmed);
        Assert.True(compiledFresh > 0, "a method run for the first time is counted");
        Assert.Equal(3, three);
    }
}
