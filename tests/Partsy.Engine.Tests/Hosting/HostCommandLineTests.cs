/*
 * Checks how HostCommandLine.Parse splits a command line between the host's options and a callback
 * for the game's own, and that bad input ends in a CommandLineException. The callback gets an
 * option's name and a function that fetches its value, and returns whether it knows the option.
 */
using Partsy.Engine.Hosting;

namespace Partsy.Engine.Tests.Hosting;

public class HostCommandLineTests
{
    [Fact]
    public void Parses_every_host_option_and_hands_the_rest_to_the_game_in_order()
    {
        var seen = new List<string>();
        bool Game(string name, Func<string> value)
        {
            switch (name)
            {
                case "--flag":
                    seen.Add(name);
                    return true;
                case "--key":
                    // Only an option that takes a value calls value(); --flag leaves it alone, so
                    // the --headless that follows stays a host option.
                    seen.Add(name + "=" + value());
                    return true;
                default:
                    return false;
            }
        }
        var o = HostCommandLine.Parse(["--fullscreen", "--size", "1024x768", "--mute", "--lang", "ru", "--data-dir", "/tmp/d",
            "--flag", "--headless", "--frames", "10", "--seed", "3", "--screenshot-dir", "s", "--screenshot-every", "5",
            "--bench", "b.json", "--key", "ships", "--scene", "GameScene"], Game);
        Assert.True(o.Fullscreen && o.Mute && o.Headless && !o.ScriptedInput);
        Assert.Equal((1024, 768), (o.Width, o.Height));
        Assert.Equal(("ru", "/tmp/d", 10L, 3), (o.Language, o.DataDir, o.Frames, o.Seed!.Value));
        Assert.Equal(("s", 5, "b.json", "GameScene"), (o.ScreenshotDir, o.ScreenshotEvery, o.BenchFile, o.Scene));
        Assert.Equal(["--flag", "--key=ships"], seen);
    }

    /// <summary>
    /// These cover unknown names, malformed or out-of-range values and missing ones; in "--frames
    /// --mute" the next word is itself an option, so it does not serve as the value.
    /// </summary>
    [Theory]
    [InlineData("--nope")]
    [InlineData("--kiosk")]
    [InlineData("--size", "big")]
    [InlineData("--size", "10x10")]
    [InlineData("--frames")]
    [InlineData("--frames", "-3")]
    [InlineData("--frames", "--mute")]
    [InlineData("--bench-baseline", "out.json")]
    public void Rejects_bad_options_and_options_no_one_knows(params string[] args)
        => Assert.Throws<CommandLineException>(() => HostCommandLine.Parse(args));

    /// <summary>
    /// The exception comes out of the callback's call to value(), because --mute is not accepted as
    /// the value of --key.
    /// </summary>
    [Fact]
    public void A_game_option_without_its_value_is_a_usage_error()
        => Assert.Throws<CommandLineException>(() => HostCommandLine.Parse(["--key", "--mute"], (_, value) => value() != ""));
}
