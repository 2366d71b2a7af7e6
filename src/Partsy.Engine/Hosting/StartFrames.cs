using System.Text.Json.Nodes;
using Partsy.Engine.Timing;

namespace Partsy.Engine.Hosting;

/// <summary>
/// What each frame of the start did, from the first frame until the first scene is shown: its whole time, and of it
/// the start-up hooks, the first scene's steps, the uploads, the compiler on the main thread and the collector's
/// pauses, beside the frame's parts. The bench writes the list ("first_scene_frames_ms", "first_scene_frame_parts")
/// and, over the frames after the first (the cover alone), the worst, the 95th percentile and the count over a
/// display's 16 ms, with what dominated the worst. Only the start is recorded: a running game adds nothing.
/// </summary>
public sealed class StartFrames
{
    /// <summary>A frame longer than this misses a 60 Hz display's refresh: the progress bar freezes.</summary>
    public const double FreezeMs = 16;

    private readonly List<FrameBreakdown> _frames = [];
    private FrameBreakdown.Mark _mark;
    private bool _marked;
    private bool _done;

    /// <summary>True once the first scene is shown: nothing more is recorded.</summary>
    public bool Done => _done;

    /// <summary>Frames recorded.</summary>
    public int Count => _frames.Count;

    /// <summary>
    /// Starts counting the main thread's compiler time and the collector's pauses for the next frame record; a call
    /// before the frame's own start (work done for the frame ahead of it) keeps the earlier mark.
    /// </summary>
    public void Mark()
    {
        if (_done || _marked)
        {
            return;
        }
        _marked = true;
        _mark = FrameBreakdown.Mark.Now();
    }

    /// <summary>
    /// Records a frame of the start: its whole time, the scene change's phase and steps, the start-up hooks the main
    /// thread ran in it, its uploads, and the work done for it before it began (counted in its time).
    /// </summary>
    public void Frame(double ms, string phase, double stepsMs, double hooksMs, double uploadMs, double beforeMs = 0)
    {
        if (_done)
        {
            return;
        }
        Mark();
        _frames.Add(FrameBreakdown.Take(_mark, ms, phase, stepsMs, hooksMs, uploadMs, beforeMs));
        _marked = false;
    }

    /// <summary>The first scene is shown: the start is over.</summary>
    public void End() => _done = true;

    /// <summary>The frames after the first, sorted by time.</summary>
    private List<double> AfterFirst() => _frames.Skip(1).Select(f => f.Ms).Order().ToList();

    /// <summary>Adds the start's frames to the bench's JSON, with each start-up hook's time.</summary>
    public void WriteTo(JsonObject root, IEnumerable<(string Name, double Ms, bool MainThread)> hooksRan)
    {
        var after = AfterFirst();
        root["first_scene_frames_ms"] = new JsonArray(_frames.Select(f => (JsonNode)Math.Round(f.Ms, 2)).ToArray());
        root["first_scene_frame_stats"] = new JsonObject
        {
            ["max"] = Math.Round(after.Count > 0 ? after[^1] : 0, 2),
            ["p95"] = Math.Round(BenchRecorder.Percentile(after, 95), 2),
            ["p50"] = Math.Round(BenchRecorder.Percentile(after, 50), 2),
            ["over_16ms"] = after.Count(ms => ms > FreezeMs),
            ["frames"] = after.Count,
        };
        root["first_scene_frame_parts"] = new JsonArray(_frames.Select(f => (JsonNode)f.Describe()).ToArray());
        var hooks = new JsonObject();
        foreach (var (name, ms, mainThread) in hooksRan)
        {
            hooks[mainThread ? name : name + " (thread pool)"] = Math.Round(ms, 2);
        }
        root["startup_hooks_ms"] = hooks;
        int worst = -1;
        for (int i = 1; i < _frames.Count; i++)
        {
            if (worst < 0 || _frames[i].Ms > _frames[worst].Ms)
            {
                worst = i;
            }
        }
        if (worst > 0)
        {
            var node = _frames[worst].Describe();
            node["frame"] = worst + 1;
            node["dominated_by"] = _frames[worst].Dominant();
            root["first_scene_worst_frame"] = node;
        }
    }
}
