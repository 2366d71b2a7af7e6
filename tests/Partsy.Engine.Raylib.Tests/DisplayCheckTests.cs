/*
 * Checks three decisions made around opening a window: whether a display is reachable, what size
 * fits the screen and which frame rate to cap at. The cases call the deciding methods directly and
 * open no window, so they carry plain theories and need no display.
 */
using Partsy.Engine.Hosting;

namespace Partsy.Engine.Raylib.Tests;

public sealed class DisplayCheckTests
{
    [Theory]
    [InlineData(null, null, false)]
    [InlineData("", "", false)]
    [InlineData(":99", null, true)]
    [InlineData(null, "wayland-0", true)]
    public void A_window_is_attempted_only_with_a_display(string? display, string? wayland, bool ok)
    {
        // The lookup replaces the real environment, so the outcome depends on the case's values
        // alone.
        var message = DesktopHost.MissingDisplayMessage(name => name switch
        {
            "DISPLAY" => display,
            "WAYLAND_DISPLAY" => wayland,
            _ => null,
        });

        Assert.Equal(ok, message is null);
        if (!ok)
        {
            Assert.Contains("--headless", message);
            Assert.DoesNotContain('\n', message!);
        }
    }
}

public class WindowFitTests
{
    [Theory]
    [InlineData(1024, 768, 1280, 720, 960, 720)]
    [InlineData(800, 600, 2560, 1440, 800, 600)]
    [InlineData(2560, 1080, 1920, 1080, 1920, 810)]
    [InlineData(1280, 720, 0, 0, 1280, 720)]
    public void A_window_larger_than_its_screen_shrinks_to_fit_keeping_its_shape(int w, int h, int sw, int sh, int fw, int fh)
    {
        // With 1024 × 768 on 1280 × 720 the height limits: 720 / 768 = 0.9375, and 1024 × 0.9375 =
        // 960. A screen of 0 × 0 leaves the size unchanged.
        Assert.Equal((fw, fh), RaylibWindow.FitInside(w, h, sw, sh));
    }
}

public class FrameCapTests
{
    [Theory]
    [InlineData(60, 60)]
    [InlineData(144, 144)]
    [InlineData(0, 60)] // a display that does not say (a virtual one)
    [InlineData(1, 60)]
    [InlineData(1000, 60)]
    public void Frames_keep_to_the_monitors_refresh_or_sixty_when_it_is_unknown(int refresh, int cap)
    {
        Assert.Equal(cap, RaylibWindow.FrameCap(refresh));
    }
}
