using System.Text.Json.Nodes;
using Partsy.Engine.Hosting;
using Partsy.Engine.Rendering;

namespace Partsy.Engine.Tests.Hosting;

public sealed class BenchRecorderTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("partsy-bench-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void The_first_scene_counts_as_a_load_but_its_time_is_kept_apart_from_the_scene_changes()
    {
        Graphics.Backend = new NullRenderBackend();
        var path = Path.Combine(_dir, "bench.json");
        var bench = new BenchRecorder(path);

        bench.SceneLoaded("Menu", 120);
        bench.Frame(1, 0, 3);
        bench.SceneLoaded("Game", 4);
        bench.Frame(1, 0, 3);
        bench.SceneLoaded("Menu", 0.5);
        bench.SceneLoaded("Menu", 0.25);
        bench.Write(new Dictionary<string, double>());

        var root = JsonNode.Parse(File.ReadAllText(path))!;
        Assert.Equal(120, root["first_scene_load_ms"]!.GetValue<double>());
        Assert.Equal(3, root["scenes"]!["Menu"]!["loads"]!.GetValue<int>());
        Assert.Equal(0.5, root["scenes"]!["Menu"]!["load_ms_max"]!.GetValue<double>());
        Assert.Equal(4, root["scenes"]!["Game"]!["load_ms_max"]!.GetValue<double>());
    }

    [Fact]
    public void A_change_spread_over_frames_is_measured_by_its_worst_frame_beside_its_total_and_span()
    {
        Graphics.Backend = new NullRenderBackend();
        var path = Path.Combine(_dir, "spread.json");
        var bench = new BenchRecorder(path);
        bench.SceneLoaded("Menu", 50);
        bench.Frame(1, 0, 3);
        bench.SceneLoaded(new Partsy.Engine.Scene.SceneLoadStats("Game", 0.3, 2.5, 40));
        bench.SceneLoaded(new Partsy.Engine.Scene.SceneLoadStats("Game", 0.2, 3.5, 30));
        bench.Write(new Dictionary<string, double>());

        var game = JsonNode.Parse(File.ReadAllText(path))!["scenes"]!["Game"]!;
        Assert.Equal(2, game["loads"]!.GetValue<int>());
        Assert.Equal(0.3, game["load_ms_max"]!.GetValue<double>());
        Assert.Equal(3.5, game["load_total_ms_max"]!.GetValue<double>());
        Assert.Equal(40, game["load_frames_max"]!.GetValue<int>());
    }

    [Fact]
    public void Code_warm_up_compiles_the_engine_without_failing()
    {
        Assert.True(CodeWarmup.Prepare([typeof(BenchRecorder).Assembly]) > 500);
    }
}
