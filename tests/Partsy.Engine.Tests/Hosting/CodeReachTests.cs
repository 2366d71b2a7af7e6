using System.Reflection;
using Partsy.Engine.Hosting;

namespace Partsy.Engine.Tests.Hosting;

/// <summary>The start's code warm-up takes first the types the start's code names, nearest first.</summary>
public sealed class CodeReachTests
{
    private static class Root
    {
        // Operands of every size come before the names, so a wrong size would lose the walk's place in the code.
        public static object Build(int pick, long big, double ratio)
        {
            switch (pick)
            {
                case 0: return big * 0x7EEE_EEEE_EEEE_EEEEL;
                case 1: return ratio * 2.5;
                case 2: return "text";
            }
            Func<int> late = () => pick + 1;
            return new Near().Go() + late() + Holder<Leaf>.Count;
        }
    }

    private sealed class Near
    {
        public int Go() => Far.Value;
    }

    private static class Far
    {
        public static int Value => 3;
    }

    private static class Holder<T>
    {
        public static int Count => typeof(T).Name.Length;
    }

    private struct Leaf;

    private static class Unrelated
    {
        public static int Never() => 1;
    }

    private static readonly IReadOnlySet<Assembly> Within = new HashSet<Assembly> { typeof(CodeReachTests).Assembly };

    [Fact]
    public void The_types_a_method_names_follow_it_nearest_first_and_nothing_else_of_the_assembly()
    {
        var order = CodeReach.From([typeof(Root).GetMethod(nameof(Root.Build))!], Within);

        Assert.Equal(typeof(Root), order[0]);
        foreach (var t in new[] { typeof(Near), typeof(Far), typeof(Holder<>), typeof(Leaf) })
        {
            Assert.Contains(t, order);
        }
        Assert.True(order.IndexOf(typeof(Near)) < order.IndexOf(typeof(Far)), "a type named by a named type comes after it");
        // The lambda's closure class goes with the type whose method made it.
        Assert.Contains(order, t => t.DeclaringType == typeof(Root));
        Assert.DoesNotContain(typeof(Unrelated), order);
        Assert.DoesNotContain(typeof(string), order);
    }

    [Fact]
    public void The_walk_stops_at_its_limit()
    {
        var order = CodeReach.From([typeof(Root)], Within, limit: 2);
        Assert.Equal(2, order.Count);
        Assert.Equal(typeof(Root), order[0]);
    }
}
