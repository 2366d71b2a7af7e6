/*
 * Checks which links UrlOpener passes on, how the system launcher is started, and how Application
 * handles quitting. The constructor swaps the static UrlOpener.Launcher for a recorder, so links
 * given to UrlOpener.Open are noted instead of opened, and Dispose puts the old launcher back. A
 * log capture runs beside it, because a refusal shows both as a false result and as one error
 * line.
 */
using Partsy.Engine.Diagnostics;
using Partsy.Engine.Platform;
using Partsy.Engine.Tests.Storage;

namespace Partsy.Engine.Tests.Platform;

public sealed class UrlOpenerTests : IDisposable
{
    /// <summary>
    /// Field initializers run before the constructor body, so this holds the launcher that was in
    /// place before the recorder replaces it.
    /// </summary>
    private readonly IUrlLauncher _old = UrlOpener.Launcher;
    private readonly RecordingUrlLauncher _recorder = new();
    private readonly LogCapture _log = new();

    public UrlOpenerTests() => UrlOpener.Launcher = _recorder;

    public void Dispose()
    {
        UrlOpener.Launcher = _old;
        _log.Dispose();
    }

    [Theory]
    [InlineData("https://example.com/store/apps/details?id=com.partsy.game&hl=ru")]
    [InlineData("http://example.org")]
    [InlineData("HTTPS://EXAMPLE.COM/Path")]
    [InlineData("https://example.com/ab;echo-hi|x'\"$HOME`")]
    [InlineData("https://пример.рф/путь")]
    [InlineData("mailto:help@example.com?subject=Partsy%201.0&body=Hi%0A")]
    [InlineData("market://details?id=com.partsy.other")]
    public void An_allowed_link_reaches_the_launcher_unchanged(string url)
    {
        // The recorded string must equal the input exactly: upper case, quotes, semicolons and
        // non-Latin letters are neither normalised nor escaped on the way.
        Assert.True(UrlOpener.Open(url));

        Assert.Equal(url, Assert.Single(_recorder.Opened));
        Assert.Equal(0, _log.Count(LogLevel.Error));
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("file:///etc/passwd")]
    [InlineData("/etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("JavaScript:alert(1)")]
    [InlineData("data:text/html,<b>hi</b>")]
    [InlineData("ftp://example.com/file")]
    [InlineData("tel:+10000000")]
    [InlineData("intent://scan/#Intent;scheme=zxing;end")]
    [InlineData("example.com/page")]
    [InlineData("relative/path")]
    [InlineData("//example.com/x")]
    [InlineData("http://")]
    [InlineData("https:example.com")]
    [InlineData("https:///no-host")]
    [InlineData("mailto:")]
    [InlineData("market:")]
    [InlineData("https://example.com/\nrm -rf")]
    [InlineData("https://example.com/\u0000")]
    [InlineData("https://example.com/\u0085")]
    [InlineData(" https://example.com")]
    [InlineData("https://example.com\t")]
    [InlineData("--help")]
    public void Any_other_link_is_refused_and_logged(string? url)
    {
        Assert.False(UrlOpener.Open(url));

        Assert.Empty(_recorder.Opened);
        var line = Assert.Single(_log.Texts(LogLevel.Error));
        Assert.StartsWith("url: refused", line);
        // One of the rows has a line break inside the link, and the refusal must still take up a
        // single log line.
        Assert.DoesNotContain('\n', line);
    }

    [Fact]
    public void An_over_long_link_is_refused_before_opening_and_never_logged_whole()
    {
        string at = "https://example.com/?q=";
        // Padded to exactly MaxLength characters, the greatest length still accepted; one more "a"
        // is refused.
        string longest = at + new string('a', UrlOpener.MaxLength - at.Length);
        Assert.True(UrlOpener.Open(longest));

        Assert.False(UrlOpener.Open(longest + "a"));
        Assert.False(UrlOpener.Open(at + new string('b', 200_000)));

        Assert.Equal([longest], _recorder.Opened);
        var lines = _log.Texts(LogLevel.Error).ToArray();
        Assert.Equal(2, lines.Length);
        // The limit of 300 shows that the link is cut in the log, while its full length is still
        // reported: the 23 characters of the prefix plus 200,000 give 200023.
        Assert.All(lines, l => Assert.True(l.Length < 300, l));
        Assert.Contains("200023 characters", lines[1]);
    }

    [Fact]
    public void The_system_launcher_passes_the_link_as_the_one_argument_without_a_shell()
    {
        const string url = "https://example.com/a b;echo pwned&x=\"q\"'$(id)";

        // Only the start info is built and inspected here; no process is started.
        var psi = SystemUrlLauncher.StartInfoFor(url);

        Assert.False(psi.UseShellExecute);
        Assert.Equal(OperatingSystem.IsMacOS() ? "open" : OperatingSystem.IsWindows() ? "explorer.exe" : "xdg-open", psi.FileName);
        // The link has a space, quotes and shell signs but stays a single list entry, so it is not
        // split into several arguments.
        Assert.Equal([url], psi.ArgumentList);
        Assert.Equal("", psi.Arguments);
    }

    [Fact]
    public void Application_quits_once_and_a_throwing_close_guard_holds_the_window()
    {
        // Application keeps static state, so the test starts from a reset one.
        Application.Reset();
        int quits = 0;
        Application.QuitRequested += () => quits++;
        Assert.True(Application.MayClose());

        Application.RequestQuit();
        // The second request must not raise the event again, while IsQuitting stays true.
        Application.RequestQuit();
        Assert.Equal(1, quits);
        Assert.True(Application.IsQuitting);

        Application.CloseGuard = () => false;
        Assert.False(Application.MayClose());
        // An exception from the guard counts as a "no" and is logged. The single error expected
        // below also shows that a guard simply returning false logs nothing.
        Application.CloseGuard = () => throw new InvalidOperationException("gate broken");
        Assert.False(Application.MayClose());
        Assert.Single(_log.Texts(LogLevel.Error));

        // Reset clears the quitting flag and drops the throwing guard, so closing is allowed
        // again.
        Application.Reset();
        Assert.False(Application.IsQuitting);
        Assert.True(Application.MayClose());
    }
}
