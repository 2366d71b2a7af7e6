namespace Partsy.Engine.Hosting;

/// <summary>
/// The bench's per-frame record in bounded memory: every frame of a run up to <see cref="Capacity"/> frames, and
/// beyond that a uniform random sample of that size over the whole run (reservoir sampling), so a soak of millions
/// of frames costs the same few megabytes as a short run. The frame's number is kept with its sample so that the
/// warm-up frames can be left out afterwards.
/// </summary>
public sealed class FrameSamples(int capacity = FrameSamples.DefaultCapacity)
{
    public const int DefaultCapacity = 1 << 17;

    private readonly long[] _frame = new long[capacity];
    private readonly double[] _ms = new double[capacity];
    private readonly long[] _alloc = new long[capacity];
    private readonly int[] _draws = new int[capacity];
    private readonly Random _pick = new(12345);
    private int _count;

    public int Capacity { get; } = capacity;

    /// <summary>Frames recorded in all, sampled or not.</summary>
    public long Frames { get; private set; }

    public void Add(double ms, long alloc, int draws)
    {
        long n = Frames++;
        int slot;
        if (_count < Capacity)
        {
            slot = _count++;
        }
        else
        {
            long r = _pick.NextInt64(n + 1);
            if (r >= Capacity)
            {
                return;
            }
            slot = (int)r;
        }
        _frame[slot] = n;
        _ms[slot] = ms;
        _alloc[slot] = alloc;
        _draws[slot] = draws;
    }

    /// <summary>The kept samples of frames from <paramref name="firstFrame"/> on, sorted, one list per measure.</summary>
    public (List<double> Ms, List<double> Alloc, List<double> Draws) Sorted(long firstFrame)
    {
        var ms = new List<double>(_count);
        var alloc = new List<double>(_count);
        var draws = new List<double>(_count);
        for (int i = 0; i < _count; i++)
        {
            if (_frame[i] >= firstFrame)
            {
                ms.Add(_ms[i]);
                alloc.Add(_alloc[i]);
                draws.Add(_draws[i]);
            }
        }
        ms.Sort();
        alloc.Sort();
        draws.Sort();
        return (ms, alloc, draws);
    }
}
