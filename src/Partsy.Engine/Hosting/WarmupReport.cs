using System.Text.Json.Nodes;

namespace Partsy.Engine.Hosting;

/// <summary>What the start's compiling ahead did: the methods compiled, its time from start to end and what it allocated.</summary>
public readonly record struct WarmupReport(int Methods, double Ms, long AllocatedBytes)
{
    public JsonObject Describe() => new()
    {
        ["methods"] = Methods,
        ["ms"] = Math.Round(Ms, 1),
        ["allocated_mb"] = Math.Round(AllocatedBytes / (1024.0 * 1024.0), 1),
    };
}
