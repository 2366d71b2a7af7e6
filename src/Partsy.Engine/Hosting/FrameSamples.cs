using Partsy.Engine.Timing;

namespace Partsy.Engine.Hosting;

/// <summary>
/// The bench's per-frame record in bounded memory: every frame of a run up to <see cref="Capacity"/> frames, and
/// beyond that a uniform random sample of that size over the whole run (reservoir sampling), so a soak of millions
/// of frames costs the same few megabytes as a short run. The frame's number is kept with its sample so that the
/// warm-up frames can be left out afterwards. Each sample keeps the frame's time in each of its parts
/// (<see cref="FrameParts"/>) too.
/// </summary>
public sealed class FrameSamples(int capacity = FrameSamples.DefaultCapacity)
{
    public const int DefaultCapacity = 1 << 17;

    private readonly long[] _frame = new long[capacity];
    private readonly double[] _ms = new double[capacity];
    private readonly long[] _alloc = new long[capacity];
    private readonly int[] _draws = new int[capacity];
    private readonly float[] _parts = new float[capacity * FrameParts.Count];
    private readonly Random _pick = new(12345);
    private int _count;

    public int Capacity { get; } = capacity;

    /// <summary>Frames recorded in all, sampled or not.</summary>
    public long Frames { get; private set; }

    public void Add(double ms, long alloc, int draws) => Add(ms, alloc, draws, default);

    /// <summary>Records a frame with its milliseconds in each part (none: all zero).</summary>
    public void Add(double ms, long alloc, int draws, ReadOnlySpan<float> parts)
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
        var into = _parts.AsSpan(slot * FrameParts.Count, FrameParts.Count);
        into.Clear();
        parts[..Math.Min(parts.Length, FrameParts.Count)].CopyTo(into);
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

    /// <summary>
    /// Per part, the median over the kept frames from <paramref name="firstFrame"/> on, and the mean over those of
    /// them that cost at least <paramref name="slowMs"/>: where a typical frame and a slow frame spend their time.
    /// </summary>
    public (double[] Median, double[] SlowMean) Parts(long firstFrame, double slowMs)
    {
        var median = new double[FrameParts.Count];
        var slow = new double[FrameParts.Count];
        var values = new List<float>(_count);
        int slowFrames = 0;
        for (int p = 0; p < FrameParts.Count; p++)
        {
            values.Clear();
            for (int i = 0; i < _count; i++)
            {
                if (_frame[i] < firstFrame)
                {
                    continue;
                }
                float v = _parts[i * FrameParts.Count + p];
                values.Add(v);
                if (_ms[i] >= slowMs)
                {
                    slow[p] += v;
                    if (p == 0)
                    {
                        slowFrames++;
                    }
                }
            }
            values.Sort();
            median[p] = values.Count == 0 ? 0 : values[values.Count / 2];
        }
        for (int p = 0; p < FrameParts.Count; p++)
        {
            slow[p] = slowFrames == 0 ? 0 : slow[p] / slowFrames;
        }
        return (median, slow);
    }
}
