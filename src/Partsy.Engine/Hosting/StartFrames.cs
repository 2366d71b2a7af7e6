using System.Runtime;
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

    private readonly List<Entry> _frames = [];
    private TimeSpan _jitMark;
    private long _jitMethodsMark;
    private TimeSpan _pauseMark;
    private bool _marked;
    private bool _done;

    private sealed record Entry(double Ms, string Phase, double HooksMs, double StepsMs, double UploadMs, double BeforeMs, double JitMs, long JitMethods, double GcMs, double[] Parts);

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
        _jitMark = JitInfo.GetCompilationTime(currentThread: true);
        _jitMethodsMark = JitInfo.GetCompiledMethodCount(currentThread: true);
        _pauseMark = GC.GetTotalPauseDuration();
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
        var parts = new double[FrameParts.Count];
        for (int i = 0; i < parts.Length; i++)
        {
            parts[i] = FrameParts.Ms((FramePart)i);
        }
        double jit = (JitInfo.GetCompilationTime(currentThread: true) - _jitMark).TotalMilliseconds;
        long methods = JitInfo.GetCompiledMethodCount(currentThread: true) - _jitMethodsMark;
        double gc = (GC.GetTotalPauseDuration() - _pauseMark).TotalMilliseconds;
        _frames.Add(new Entry(ms, phase, hooksMs, stepsMs, uploadMs, beforeMs, jit, methods, gc, parts));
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
        root["first_scene_frame_parts"] = new JsonArray(_frames.Select(Describe).ToArray());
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
            var node = Describe(_frames[worst]);
            node["frame"] = worst + 1;
            node["dominated_by"] = Dominant(_frames[worst]);
            root["first_scene_worst_frame"] = node;
        }
    }

    private static JsonNode Describe(Entry f)
    {
        var parts = new JsonObject();
        for (int i = 0; i < f.Parts.Length; i++)
        {
            parts[FrameParts.Names[i]] = Math.Round(f.Parts[i], 2);
        }
        return new JsonObject
        {
            ["ms"] = Math.Round(f.Ms, 2),
            ["phase"] = f.Phase,
            ["hooks"] = Math.Round(f.HooksMs, 2),
            ["steps"] = Math.Round(f.StepsMs, 2),
            ["uploads"] = Math.Round(f.UploadMs, 2),
            ["before_frame"] = Math.Round(f.BeforeMs, 2),
            ["jit"] = Math.Round(f.JitMs, 2),
            ["jit_methods"] = f.JitMethods,
            ["gc"] = Math.Round(f.GcMs, 2),
            ["parts"] = parts,
        };
    }

    /// <summary>
    /// The largest of the start-up hooks, the scene's other steps, the uploads, the work before the frame, the
    /// compiler and the frame's own drawing (the compiler's time lies within the others).
    /// </summary>
    private static string Dominant(Entry f)
    {
        double draw = f.Parts[(int)FramePart.Begin] + f.Parts[(int)FramePart.Draw] + f.Parts[(int)FramePart.Flush];
        (string Name, double Ms)[] all =
        [
            ("hooks", f.HooksMs), ("steps", f.StepsMs - f.HooksMs - f.UploadMs), ("uploads", f.UploadMs),
            ("before_frame", f.BeforeMs), ("jit", f.JitMs), ("draw", draw),
        ];
        return all.MaxBy(a => a.Ms).Name;
    }
}
