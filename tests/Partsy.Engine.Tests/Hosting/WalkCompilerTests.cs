using System.Collections.Concurrent;
using System.Reflection;
using Partsy.Engine.Hosting;

namespace Partsy.Engine.Tests.Hosting;

/// <summary>What walks of the code find is compiled while they walk, each walk counted apart.</summary>
public sealed class WalkCompilerTests
{
    private static class Code
    {
        public static int Root() => Near() + Environment.ProcessorCount;

        private static int Near() => Far();

        private static int Far() => 1;

        public static int Other() => 2;
    }

    private static MethodBase M(string name) => typeof(Code).GetMethod(name, BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic)!;

    private static readonly HashSet<Assembly> Within = [typeof(Code).Assembly];

    [Fact]
    public void A_walks_first_methods_are_compiled_before_the_walk_has_ended()
    {
        var compiled = new ConcurrentQueue<MethodBase>();
        using var rootCompiled = new ManualResetEventSlim();
        var walks = new WalkCompiler(1, workers: 2, m =>
        {
            compiled.Enqueue(m);
            if (m == M(nameof(Code.Root)))
            {
                rootCompiled.Set();
            }
            return 1;
        });
        bool sawRootWhileWalking = false;
        // The walk asks about the library call it lists after the root: by then the root is being compiled.
        var tree = new CallTree(Within, m =>
        {
            sawRootWhileWalking |= rootCompiled.Wait(TimeSpan.FromSeconds(10));
            return false;
        });

        walks.Walk(tree, [M(nameof(Code.Root))], int.MaxValue);
        var (done, _) = walks.Wait();

        Assert.True(sawRootWhileWalking);
        Assert.Contains(M("Far"), compiled);
        Assert.Equal(compiled.Count, done[0].Methods);
    }

    [Fact]
    public void Each_walk_is_counted_apart_skips_what_an_earlier_one_found_and_a_walk_left_unrun_ends_the_wait()
    {
        // Counts this class's methods but Far, as a compiler counts what it made ready.
        var compiled = new ConcurrentBag<MethodBase>();
        var walks = new WalkCompiler(4, workers: 3, m =>
        {
            compiled.Add(m);
            return m.DeclaringType == typeof(Code) && m.Name != "Far" ? 1 : 0;
        });

        var near = walks.Walk(new CallTree(Within), [M(nameof(Code.Root))], limit: 2);
        walks.Walk(new CallTree(Within), [M(nameof(Code.Other))], int.MaxValue);
        var all = walks.Walk(new CallTree(Within), [M(nameof(Code.Root))], int.MaxValue, near.ToHashSet());
        var (done, allocated) = walks.Wait();

        // Root and Near; Other; Root's walk again, past those two (Far, the library's, which count nothing); nothing.
        Assert.Equal([M(nameof(Code.Root)), M("Near")], near);
        Assert.Equal([2, 1, 0, 0], done.Select(d => d.Methods));
        Assert.Contains(M("Far"), all);
        Assert.Equal(1, compiled.Count(m => m == M(nameof(Code.Root))));
        Assert.All(done, d => Assert.True(d.DoneMs > 0));
        Assert.True(allocated > 0);
    }
}
