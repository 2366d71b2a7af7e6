using Partsy.Engine.Hosting;
using Partsy.Platform;

namespace Partsy.Tests.Settings;

public class AlreadyRunningNoticeTests
{
    public static TheoryData<HostOptions, string?, bool> Launches => new()
    {
        { new HostOptions(), ":0", true },
        { new HostOptions { Fullscreen = true, Language = "ru" }, ":0", true },
        { new HostOptions(), null, false },
        { new HostOptions { Headless = true }, ":0", false },
        { new HostOptions { ScriptedInput = true }, ":0", false },
        { new HostOptions { Frames = 300 }, ":0", false },
    };

    // Only a launch someone sits in front of gets the window; a scripted or counted run must not wait on it.
    [Theory]
    [MemberData(nameof(Launches))]
    public void Only_an_interactive_launch_with_a_display_shows_the_notice_window(HostOptions options, string? display, bool wanted)
        => Assert.Equal(wanted, AlreadyRunningNotice.Wanted(options, name => name == "DISPLAY" ? display : null));
}
