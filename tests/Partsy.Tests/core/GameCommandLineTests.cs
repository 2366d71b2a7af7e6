/*
 * Parses argument lists with GameCommandLine.Parse, which returns a pair: options for the engine's
 * host and options for the game itself. The tests check which half an option lands in, which game
 * options also change the host, and which input is refused with a CommandLineException.
 */
using Partsy.Engine.Hosting;

namespace Partsy.Tests.Core;

public class GameCommandLineTests
{
    [Fact]
    public void The_game_takes_its_own_options_and_the_child_lock_and_the_player_shape_the_host()
    {
        var (host, game) = GameCommandLine.Parse(["--kiosk", "--autoplay", "--pack", "ships", "--picture", "0", "--headless",
            "--ads-host", "http://127.0.0.1:8765/", "--feed-host", "127.0.0.1:8765"]);
        Assert.Equal(new GameOptions
        {
            Kiosk = true,
            Autoplay = true,
            Pack = "ships",
            Picture = "0",
            AdsHost = "http://127.0.0.1:8765/",
            FeedHost = "127.0.0.1:8765",
        }, game);
        // Neither fullscreen nor scripted input was asked for by name: --kiosk brings the first
        // and --autoplay the second.
        Assert.True(host.Headless && host.Fullscreen && host.ScriptedInput);

        var (plain, none) = GameCommandLine.Parse(["--window"]);
        Assert.Equal(new GameOptions(), none);
        Assert.False(plain.Fullscreen || plain.ScriptedInput);
    }

    /// <summary>
    /// The cases cover a missing value, another option where a value should stand, an unknown
    /// option, a scene name that is unknown, empty or in the wrong letter case, a blank data folder
    /// and a bench file in a folder that does not exist.
    /// </summary>
    [Theory]
    [InlineData("--pack")]
    [InlineData("--picture", "--kiosk")]
    [InlineData("--kiosk", "--nope")]
    [InlineData("--ads-host")]
    [InlineData("--feed-host")]
    [InlineData("--scene", "NoSuchScene")]
    [InlineData("--scene", "gamescene")]
    [InlineData("--scene", "")]
    [InlineData("--data-dir", "")]
    [InlineData("--data-dir", "  ")]
    [InlineData("--bench", "/proc/no/such/folder/bench.json")]
    public void Bad_game_options_are_usage_errors(params string[] args)
        => Assert.Throws<CommandLineException>(() => GameCommandLine.Parse(args));

    [Fact]
    public void Every_scene_of_the_game_may_be_asked_for_by_its_exact_name()
    {
        foreach (var scene in GameCommandLine.Scenes)
        {
            // The scene name comes back in the host's options, not in the game's.
            Assert.Equal(scene, GameCommandLine.Parse(["--scene", scene]).Host.Scene);
        }
    }
}
