using System.Text.Json.Nodes;

namespace Partsy.Engine.Hosting;

/// <summary>
/// What the start's compiling ahead did: the methods compiled, its time from start to end and what it allocated; and
/// what it made ready first, counted again with their types: the first frame's code (its nearest part before the
/// start's, the rest after) and the start's (methods and native entry points), with the time from its start each was
/// all done.
/// </summary>
public readonly record struct WarmupReport(int Methods, double Ms, long AllocatedBytes)
{
    public int FirstFrameMethods { get; init; }

    public double FirstFrameMs { get; init; }

    public int StartMethods { get; init; }

    public double StartMs { get; init; }

    public JsonObject Describe() => new()
    {
        ["methods"] = Methods,
        ["ms"] = Math.Round(Ms, 1),
        ["allocated_mb"] = Math.Round(AllocatedBytes / (1024.0 * 1024.0), 1),
        ["first_frame_methods"] = FirstFrameMethods,
        ["first_frame_ms"] = Math.Round(FirstFrameMs, 1),
        ["start_methods"] = StartMethods,
        ["start_ms"] = Math.Round(StartMs, 1),
    };
}
