using System.Runtime;
using System.Text.Json.Nodes;
using Partsy.Engine.Net;

namespace Partsy.Engine.Hosting;

/// <summary>
/// The collector's share of a bench run: collections by generation since the recorder began, how many full
/// collections blocked the process and how many of those landed inside a frame, the pause time in all and the
/// longest pause within one frame; beside it, the main thread's texture upload time per frame and the pixel buffers
/// the decoder had to allocate. Reading the counters allocates nothing, so the frames' allocation figures stay true.
/// </summary>
public sealed class BenchGc
{
    private readonly int[] _startCounts = new int[3];
    private readonly TimeSpan _startPause;
    private readonly List<double> _uploadMs = new();
    private readonly long _startBuffersAllocated;
    private readonly long _startBufferBytes;
    private TimeSpan _framePause;
    private int _gen2Seen;
    private int _frameGen2;
    private long _blockingIndex;
    private int _blocking;
    private int _blockingInFrame;
    private double _maxPauseInFrameMs;
    private double _maxPauseAfterStartMs;
    private long _framesWithPause;

    /// <summary>Frame upload times kept for the percentiles (frames with no upload are only counted).</summary>
    public const int MaxUploadSamples = 1 << 16;

    public BenchGc()
    {
        for (int g = 0; g < 3; g++)
        {
            _startCounts[g] = GC.CollectionCount(g);
        }
        _startPause = GC.GetTotalPauseDuration();
        _gen2Seen = _startCounts[2];
        _blockingIndex = GC.GetGCMemoryInfo(GCKind.FullBlocking).Index;
        (_startBuffersAllocated, _startBufferBytes) = (PixelBuffers.Allocated, PixelBuffers.AllocatedBytes);
    }

    /// <summary>Called just before a frame's measured work.</summary>
    public void FrameStart()
    {
        NoteFullCollections(inFrame: false);
        _framePause = GC.GetTotalPauseDuration();
        _frameGen2 = GC.CollectionCount(2);
    }

    /// <summary>
    /// Called just after it, with the main thread's upload time of the frame and whether the first scene had been
    /// shown before it (the start's frames allocate the most, so their pauses are also kept apart).
    /// </summary>
    public void FrameEnd(double uploadMs, bool afterStart = true)
    {
        double pauseMs = (GC.GetTotalPauseDuration() - _framePause).TotalMilliseconds;
        if (pauseMs > 0)
        {
            _framesWithPause++;
            _maxPauseInFrameMs = Math.Max(_maxPauseInFrameMs, pauseMs);
            if (afterStart)
            {
                _maxPauseAfterStartMs = Math.Max(_maxPauseAfterStartMs, pauseMs);
            }
        }
        if (GC.CollectionCount(2) != _frameGen2)
        {
            NoteFullCollections(inFrame: true);
        }
        if (uploadMs > 0 && _uploadMs.Count < MaxUploadSamples)
        {
            _uploadMs.Add(uploadMs);
        }
    }

    /// <summary>
    /// A full collection happened since the last look: it blocked when the last blocking collection's number moved
    /// (a background one leaves it). Looking allocates, so it happens only then.
    /// </summary>
    private void NoteFullCollections(bool inFrame)
    {
        int gen2 = GC.CollectionCount(2);
        if (gen2 == _gen2Seen)
        {
            return;
        }
        _gen2Seen = gen2;
        long index = GC.GetGCMemoryInfo(GCKind.FullBlocking).Index;
        if (index != _blockingIndex)
        {
            _blockingIndex = index;
            _blocking++;
            if (inFrame)
            {
                _blockingInFrame++;
            }
        }
    }

    /// <summary>Adds "gc", "uploads" and "pixel_buffers" to the bench's JSON.</summary>
    public void WriteTo(JsonObject root)
    {
        NoteFullCollections(inFrame: false);
        _uploadMs.Sort();
        root["gc"] = new JsonObject
        {
            ["concurrent"] = GCSettings.LatencyMode != GCLatencyMode.Batch,
            ["gen0"] = GC.CollectionCount(0) - _startCounts[0],
            ["gen1"] = GC.CollectionCount(1) - _startCounts[1],
            ["gen2"] = GC.CollectionCount(2) - _startCounts[2],
            ["gen2_blocking"] = _blocking,
            ["gen2_blocking_in_frame"] = _blockingInFrame,
            ["pause_total_ms"] = Math.Round((GC.GetTotalPauseDuration() - _startPause).TotalMilliseconds, 3),
            ["pause_max_in_frame_ms"] = Math.Round(_maxPauseInFrameMs, 3),
            ["pause_max_in_frame_after_start_ms"] = Math.Round(_maxPauseAfterStartMs, 3),
            ["frames_with_pause"] = _framesWithPause,
        };
        root["uploads"] = new JsonObject
        {
            ["frames"] = _uploadMs.Count,
            ["ms_p50"] = Math.Round(BenchRecorder.Percentile(_uploadMs, 50), 3),
            ["ms_p99"] = Math.Round(BenchRecorder.Percentile(_uploadMs, 99), 3),
            ["ms_max"] = Math.Round(_uploadMs.Count > 0 ? _uploadMs[^1] : 0, 3),
            ["ms_total"] = Math.Round(_uploadMs.Sum(), 1),
        };
        root["pixel_buffers"] = new JsonObject
        {
            ["allocated"] = PixelBuffers.Allocated - _startBuffersAllocated,
            ["allocated_mb"] = Math.Round((PixelBuffers.AllocatedBytes - _startBufferBytes) / (1024.0 * 1024.0), 1),
            ["rented"] = PixelBuffers.Rented,
        };
    }
}
