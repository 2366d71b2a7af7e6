using Partsy.Engine.Timing;

namespace Partsy.Engine.Hosting;

/// <summary>
/// The bench's per-frame record in bounded memory: every frame of a run up to <see cref="Capacity"/> frames, and
/// beyond that a uniform random sample of that size over the whole run (reservoir sampling), so a soak of millions
/// of frames costs the same few megabytes as a short run. The frame's number is kept with its sample so that the
/// warm-up frames can be left out afterwards. Each sample keeps the frame's time in each of its parts
/// (<see cref="FrameParts"/>) too. The samples are kept in chunks made as the run reaches them, each under the
/// large object size: the whole record made up front (8 MB) set off a blocking full collection in the start's
/// first frame, which the bench then counted as the game's own start-up.
/// </summary>
public sealed class FrameSamples(int capacity = FrameSamples.DefaultCapacity)
{
    public const int DefaultCapacity = 1 << 17;

    /// <summary>Samples in a chunk: its largest array, the parts, stays under the large object size.</summary>
    internal const int ChunkSize = 2048;

    private sealed class Chunk
    {
        public readonly long[] Frame = new long[ChunkSize];
        public readonly double[] Ms = new double[ChunkSize];
        public readonly long[] Alloc = new long[ChunkSize];
        public readonly int[] Draws = new int[ChunkSize];
        public readonly float[] Parts = new float[ChunkSize * FrameParts.Count];
    }

    private readonly List<Chunk> _chunks = new();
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
        if (slot / ChunkSize == _chunks.Count)
        {
            _chunks.Add(new Chunk());
        }
        var (c, i) = At(slot);
        c.Frame[i] = n;
        c.Ms[i] = ms;
        c.Alloc[i] = alloc;
        c.Draws[i] = draws;
        var into = c.Parts.AsSpan(i * FrameParts.Count, FrameParts.Count);
        into.Clear();
        parts[..Math.Min(parts.Length, FrameParts.Count)].CopyTo(into);
    }

    /// <summary>The kept samples of frames from <paramref name="firstFrame"/> on, sorted, one list per measure.</summary>
    public (List<double> Ms, List<double> Alloc, List<double> Draws) Sorted(long firstFrame)
    {
        var ms = new List<double>(_count);
        var alloc = new List<double>(_count);
        var draws = new List<double>(_count);
        for (int k = 0; k < _count; k++)
        {
            var (c, i) = At(k);
            if (c.Frame[i] >= firstFrame)
            {
                ms.Add(c.Ms[i]);
                alloc.Add(c.Alloc[i]);
                draws.Add(c.Draws[i]);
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
            for (int k = 0; k < _count; k++)
            {
                var (c, i) = At(k);
                if (c.Frame[i] < firstFrame)
                {
                    continue;
                }
                float v = c.Parts[i * FrameParts.Count + p];
                values.Add(v);
                if (c.Ms[i] >= slowMs)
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

    private (Chunk Chunk, int Index) At(int slot) => (_chunks[slot / ChunkSize], slot % ChunkSize);
}
