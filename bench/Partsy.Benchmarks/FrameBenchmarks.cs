using BenchmarkDotNet.Attributes;
using Partsy.Engine.Hosting;

namespace Partsy.Benchmarks;

/// <summary>The cost and the allocations of one frame of a scene on the headless host (draws counted, not drawn).</summary>
[MemoryDiagnoser]
public class FrameBenchmarks
{
    private HeadlessHost? _host;

    [Params("PacksScene", "ItemsScene", "GameScene")]
    public string Scene { get; set; } = "PacksScene";

    [GlobalSetup]
    public void Setup()
    {
        var data = Directory.CreateTempSubdirectory("partsy-bench-").FullName;
        _host = new HeadlessHost(new PartsyGame(new GameOptions { Pack = "ships", Picture = "0" }), new HostOptions
        {
            Headless = true,
            Scene = Scene,
            DataDir = data,
            Seed = 1,
        });
        _host.Start();
        _host.RunFrames(120);
    }

    [Benchmark]
    public void Frame() => _host!.RunOneFrame();

    [GlobalCleanup]
    public void Cleanup() => _host?.Stop();
}
