using System.Runtime;
using System.Text.Json.Nodes;

namespace Partsy.Engine.Hosting;

/// <summary>
/// The compiler's share of the main thread in a bench run's frames after the start: how many frames compiled code
/// on their first call, how many methods, and the time in all and in the worst frame. Whatever the warm-up missed
/// shows here as a stall in play. Reading the counters allocates nothing.
/// </summary>
public sealed class BenchJit
{
    private long _frames;
    private long _methods;
    private double _totalMs;
    private double _maxMs;
    private long _maxFrame;

    /// <summary>
    /// Called just after frame number <paramref name="frame"/>, with the counts its start marked, on the thread that
    /// runs the frames; frames before the first scene was shown are the start's and not counted.
    /// </summary>
    public void FrameEnd(in FrameBreakdown.Mark start, bool afterStart, long frame)
    {
        long methods = JitInfo.GetCompiledMethodCount(currentThread: true) - start.JitMethods;
        if (!afterStart || methods == 0)
        {
            return;
        }
        double ms = (JitInfo.GetCompilationTime(currentThread: true) - start.Jit).TotalMilliseconds;
        _frames++;
        _methods += methods;
        _totalMs += ms;
        if (ms > _maxMs)
        {
            _maxMs = ms;
            _maxFrame = frame;
        }
    }

    /// <summary>Adds "jit_in_frames_after_start" to the bench's JSON.</summary>
    public void WriteTo(JsonObject root) => root["jit_in_frames_after_start"] = new JsonObject
    {
        ["frames"] = _frames,
        ["methods"] = _methods,
        ["ms_total"] = Math.Round(_totalMs, 2),
        ["ms_max_frame"] = Math.Round(_maxMs, 2),
        ["max_frame"] = _maxFrame,
    };
}
