/*
 * Runs the whole game headless with autoplay on and a fixed seed, then judges it by exit code,
 * counters, logged errors, bench file and player data.
 */
using Partsy.Core;
using Partsy.Engine.Diagnostics;
using Partsy.Engine.Hosting;

namespace Partsy.Tests.Gameplay;

public class HeadlessRunTests : GameFixture
{
    [Fact]
    public void The_autoplay_finishes_pictures_of_the_assembly_scene_without_an_error()
    {
        var bench = Path.Combine(DataDir, "bench.json");
        // The run is bounded by frames, so 2500 must be enough for autoplay to finish at least one
        // picture. Its data goes to a subfolder, apart from the bench file.
        var options = new HostOptions
        {
            Headless = true,
            Seed = 1,
            Frames = 2500,
            Scene = SceneNames.GameScene,
            DataDir = Path.Combine(DataDir, "run"),
            BenchFile = bench,
        };
        var game = new GameOptions { Autoplay = true, Pack = "ships", Picture = "0" };
        var host = new HeadlessHost(new PartsyGame(game), GameCommandLine.ForGame(options, game));
        Assert.Equal(0, host.Run());

        Assert.True(GameCounters.Get("pictures_finished") >= 1, "no picture was finished");
        Assert.Equal(0, Debug.ErrorCount);
        Assert.Equal(0, Debug.ExceptionCount);
        Assert.Contains("\"pictures_finished\"", File.ReadAllText(bench));
        // Each finished picture made the next one current.
        Assert.NotEqual("0", GameController.PlayerData.CurrItemKey);
    }
}
