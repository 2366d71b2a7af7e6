using Partsy.Engine.Hosting;

namespace Partsy.Engine.Tests.Hosting;

public class HostCommandLineTests
{
    [Fact]
    public void Parses_every_option()
    {
        var o = HostCommandLine.Parse(["--fullscreen", "--size", "1024x768", "--mute", "--lang", "ru", "--data-dir", "/tmp/d",
            "--kiosk", "--headless", "--frames", "10", "--seed", "3", "--autoplay", "--screenshot-dir", "s", "--screenshot-every", "5",
            "--bench", "b.json", "--scene", "GameScene", "--pack", "ships", "--picture", "0"]);
        Assert.True(o.Fullscreen && o.Mute && o.Kiosk && o.Headless && o.Autoplay);
        Assert.Equal((1024, 768), (o.Width, o.Height));
        Assert.Equal(("ru", "/tmp/d", 10L, 3), (o.Language, o.DataDir, o.Frames, o.Seed!.Value));
        Assert.Equal(("s", 5, "b.json"), (o.ScreenshotDir, o.ScreenshotEvery, o.BenchFile));
        Assert.Equal(("GameScene", "ships", "0"), (o.Scene, o.Pack, o.Picture));
    }

    [Theory]
    [InlineData("--nope")]
    [InlineData("--size", "big")]
    [InlineData("--size", "10x10")]
    [InlineData("--frames")]
    [InlineData("--frames", "-3")]
    [InlineData("--frames", "--mute")]
    [InlineData("--bench-baseline", "out.json")]
    public void Rejects_bad_options(params string[] args)
        => Assert.Throws<CommandLineException>(() => HostCommandLine.Parse(args));
}
