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
