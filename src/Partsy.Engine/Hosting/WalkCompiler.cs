using System.Collections.Concurrent;
using System.Diagnostics;
using System.Reflection;

namespace Partsy.Engine.Hosting;

/// <summary>
/// Compiles what walks of the code (<see cref="CallTree"/>) find while they walk: the compiling threads take each
/// walk's methods in the order found, nearest first, as soon as they are found, and a walk's methods before the next
/// walk's. The walks run one after another on the calling thread, so listing a walk overlaps compiling the one
/// before it, and compiling its own first methods.
/// </summary>
internal sealed class WalkCompiler
{
    private readonly BlockingCollection<MethodBase>[] _walks;
    private readonly int[] _methods;
    private readonly double[] _doneMs;
    private readonly int[] _left;
    private readonly Func<MethodBase, int> _compile;
    private readonly Task[] _threads;
    private readonly long _started;
    private long _allocated;
    private int _next;

    /// <param name="walks">How many walks there will be, run (<see cref="Walk"/>) or skipped (<see cref="Skip"/>) in turn.</param>
    /// <param name="workers">The compiling threads.</param>
    /// <param name="compile">Compiles one method; returns what it made ready.</param>
    /// <param name="started">The timestamp the walks' times count from; now if not given.</param>
    public WalkCompiler(int walks, int workers, Func<MethodBase, int> compile, long started = 0)
    {
        _started = started == 0 ? Stopwatch.GetTimestamp() : started;
        _compile = compile;
        _walks = Enumerable.Range(0, walks).Select(_ => new BlockingCollection<MethodBase>()).ToArray();
        _methods = new int[walks];
        _doneMs = new double[walks];
        _left = Enumerable.Repeat(Math.Max(1, workers), walks).ToArray();
        _threads = Enumerable.Range(0, Math.Max(1, workers))
            .Select(_ => Task.Factory.StartNew(Work, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default))
            .ToArray();
    }

    /// <summary>
    /// Lists the next walk's methods on this thread, handing each to the compiling threads as it is found, but those
    /// of <paramref name="skip"/> (an earlier walk's); returns all it found.
    /// </summary>
    public List<MethodBase> Walk(CallTree tree, IReadOnlyList<MethodBase> roots, int limit, IReadOnlySet<MethodBase>? skip = null)
    {
        var walk = _walks[_next++];
        long mark = GC.GetAllocatedBytesForCurrentThread();
        try
        {
            return tree.From(roots, limit, skip is null ? walk.Add : m =>
            {
                if (!skip.Contains(m))
                {
                    walk.Add(m);
                }
            });
        }
        finally
        {
            walk.CompleteAdding();
            Interlocked.Add(ref _allocated, GC.GetAllocatedBytesForCurrentThread() - mark);
        }
    }

    /// <summary>Skips the next walk: it finds nothing.</summary>
    public void Skip() => _walks[_next++].CompleteAdding();

    /// <summary>
    /// Waits for every walk's methods to be compiled; returns, per walk, the methods made ready and when the last
    /// was done (milliseconds from the start given), with what walking and compiling allocated.
    /// </summary>
    public ((int Methods, double DoneMs)[] Walks, long Allocated) Wait()
    {
        while (_next < _walks.Length)
        {
            Skip();
        }
        Task.WaitAll(_threads);
        return (_methods.Zip(_doneMs).ToArray(), Interlocked.Read(ref _allocated));
    }

    private void Work()
    {
        long mark = GC.GetAllocatedBytesForCurrentThread();
        for (int w = 0; w < _walks.Length; w++)
        {
            int mine = 0;
            foreach (var m in _walks[w].GetConsumingEnumerable())
            {
                mine += _compile(m);
            }
            Interlocked.Add(ref _methods[w], mine);
            if (Interlocked.Decrement(ref _left[w]) == 0)
            {
                _doneMs[w] = Stopwatch.GetElapsedTime(_started).TotalMilliseconds;
            }
        }
        Interlocked.Add(ref _allocated, GC.GetAllocatedBytesForCurrentThread() - mark);
    }
}
