using System.Runtime;
using System.Text.Json.Nodes;
using Partsy.Engine.Timing;

namespace Partsy.Engine.Hosting;

/// <summary>
/// What one frame of a scene change did: its whole time, and of it the start-up hooks, the change's steps, the
/// uploads, the work done for it before it began, the compiler on the main thread and the collector's pauses, beside
/// the frame's parts.
/// </summary>
public sealed record FrameBreakdown(double Ms, string Phase, double HooksMs, double StepsMs, double UploadMs, double BeforeMs, double JitMs, long JitMethods, double GcMs, double[] Parts)
{
    /// <summary>The compiler's and the collector's counts at a frame's start, to take the frame's share from.</summary>
    public readonly record struct Mark(TimeSpan Jit, long JitMethods, TimeSpan Pauses)
    {
        public static Mark Now() => new(JitInfo.GetCompilationTime(currentThread: true), JitInfo.GetCompiledMethodCount(currentThread: true), GC.GetTotalPauseDuration());
    }

    /// <summary>The frame just ended, from its mark and the figures its caller measured.</summary>
    public static FrameBreakdown Take(Mark mark, double ms, string phase, double stepsMs, double hooksMs, double uploadMs, double beforeMs)
    {
        var parts = new double[FrameParts.Count];
        for (int i = 0; i < parts.Length; i++)
        {
            parts[i] = FrameParts.Ms((FramePart)i);
        }
        double jit = (JitInfo.GetCompilationTime(currentThread: true) - mark.Jit).TotalMilliseconds;
        long methods = JitInfo.GetCompiledMethodCount(currentThread: true) - mark.JitMethods;
        double gc = (GC.GetTotalPauseDuration() - mark.Pauses).TotalMilliseconds;
        return new FrameBreakdown(ms, phase, hooksMs, stepsMs, uploadMs, beforeMs, jit, methods, gc, parts);
    }

    public JsonObject Describe()
    {
        var parts = new JsonObject();
        for (int i = 0; i < Parts.Length; i++)
        {
            parts[FrameParts.Names[i]] = Math.Round(Parts[i], 2);
        }
        return new JsonObject
        {
            ["ms"] = Math.Round(Ms, 2),
            ["phase"] = Phase,
            ["hooks"] = Math.Round(HooksMs, 2),
            ["steps"] = Math.Round(StepsMs, 2),
            ["uploads"] = Math.Round(UploadMs, 2),
            ["before_frame"] = Math.Round(BeforeMs, 2),
            ["jit"] = Math.Round(JitMs, 2),
            ["jit_methods"] = JitMethods,
            ["gc"] = Math.Round(GcMs, 2),
            ["parts"] = parts,
        };
    }

    /// <summary>
    /// The largest of the start-up hooks, the change's other steps, the uploads, the work before the frame, the
    /// compiler and the frame's own drawing (the compiler's time lies within the others).
    /// </summary>
    public string Dominant()
    {
        double draw = Parts[(int)FramePart.Begin] + Parts[(int)FramePart.Draw] + Parts[(int)FramePart.Flush];
        (string Name, double Ms)[] all =
        [
            ("hooks", HooksMs), ("steps", StepsMs - HooksMs - UploadMs), ("uploads", UploadMs),
            ("before_frame", BeforeMs), ("jit", JitMs), ("draw", draw),
        ];
        return all.MaxBy(a => a.Ms).Name;
    }
}
