/*
 * Runs sixteen passes over the same pairs in parallel and counts successful adds, so that a pair
 * accepted twice or lost in a race changes the total.
 */
using Partsy.Engine.Hosting;

namespace Partsy.Engine.Tests.Hosting;

public sealed class HandleSetTests
{
    [Fact]
    public void Each_pair_is_added_once_whichever_thread_adds_it_first()
    {
        var set = new HandleSet();
        // Aligned, like the runtime's handles; the same method under two types is two pairs.
        var pairs = Enumerable.Range(0, 50_000).SelectMany(i => new[] { ((nint)(i * 16), (nint)64), ((nint)(i * 16), (nint)128) }).ToArray();
        int added = 0;

        Parallel.For(0, 16, _ =>
        {
            foreach (var (method, type) in pairs)
            {
                if (set.TryAdd(method, type))
                {
                    Interlocked.Increment(ref added);
                }
            }
        });

        Assert.Equal(pairs.Length, added);
        // This is the first pair made for i = 1, so it is already in the set.
        Assert.False(set.TryAdd(16, 64));
    }
}
