using System.Reflection;
using Partsy.Engine.Hosting;

namespace Partsy.Engine.Tests.Hosting;

/// <summary>What code calls is taken once per call and generic context, each context's calls resolved within it.</summary>
public sealed class CallSitesTests
{
    private struct Cell
    {
        public int X { get; set; }
    }

    private readonly record struct Spot(float Y);

    private static class Users
    {
        public static void First(List<Cell> cells) => cells.Add(default);

        public static void Second(List<Cell> cells)
        {
            cells.Add(default);
            GC.KeepAlive(cells);
            Helper();
        }

        public static void Third(List<Cell> cells) => cells.Add(new Cell { X = Helper() });

        private static int Helper() => 1;
    }

    private sealed class Box<T>
    {
        private readonly List<T> _items = [];

        public void Put(T item) => _items.Add(item);

        public int Count() => _items.Count;
    }

    private static readonly BindingFlags Any = BindingFlags.Static | BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;

    private static MethodBase M(Type type, string name) => type.GetMethod(name, Any)!;

    /// <summary>Keeps what is closed over a struct, as the warm-up does.</summary>
    private static bool OverStruct(MethodBase m) => m.DeclaringType is { IsConstructedGenericType: true } t && t.GenericTypeArguments.Any(a => a.IsValueType);

    [Fact]
    public void A_call_named_by_many_methods_is_taken_once_and_what_is_not_kept_is_left_out()
    {
        var sites = new CallSites(OverStruct);
        var found = new List<MethodBase>();
        foreach (var name in new[] { nameof(Users.First), nameof(Users.Second), nameof(Users.Third) })
        {
            sites.AddCalled(M(typeof(Users), name), null, found);
        }

        Assert.Equal([typeof(List<Cell>).GetMethod(nameof(List<Cell>.Add))!], found);
        // List<Cell>.Add and GC.KeepAlive, each once; the calls to Helper, a method of this module named outside a
        // generic context, are not resolved at all.
        Assert.Equal(2, sites.Resolved);
    }

    [Theory]
    [InlineData(typeof(Box<Cell>), typeof(List<Cell>))]
    [InlineData(typeof(Box<Spot>), typeof(List<Spot>))]
    public void A_generic_method_calls_what_is_closed_over_its_own_arguments(Type box, Type list)
    {
        var sites = new CallSites(OverStruct);
        var found = new List<MethodBase>();
        // The other box first: its calls, resolved and remembered, must not stand for this one's.
        var other = box == typeof(Box<Cell>) ? typeof(Box<Spot>) : typeof(Box<Cell>);
        sites.AddCalled(M(other, nameof(Box<Cell>.Put)), null, []);
        sites.AddCalled(M(other, nameof(Box<Cell>.Count)), null, []);

        sites.AddCalled(M(box, nameof(Box<Cell>.Put)), null, found);
        sites.AddCalled(M(box, nameof(Box<Cell>.Count)), null, found);

        Assert.Equal([list.GetMethod("Add")!, list.GetProperty("Count")!.GetMethod!], found);
    }
}
