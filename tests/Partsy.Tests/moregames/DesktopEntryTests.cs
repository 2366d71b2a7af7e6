/*
 * Tests the folder search order, the parsing of desktop files and the check of entry ids. The
 * lookup tests write real files below a temporary root that belongs to one test, since xUnit
 * creates a new instance per test, and Dispose deletes it. The folder order is tested without
 * touching the disk by passing in the environment lookup and the home folder.
 */
using Partsy.Platform;

namespace Partsy.Tests.MoreGames;

/// <summary>Finding another game's desktop entry in the XDG application folders and reading its start command.</summary>
public sealed class DesktopEntryTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("partsy-xdg-").FullName;

    public void Dispose() => Directory.Delete(_root, recursive: true);

    /// <summary>
    /// Creates the applications subfolder as well, because Find takes the final folders and not the
    /// data roots above them.
    /// </summary>
    private string Folder(string name)
    {
        var dir = Path.Combine(_root, name, "applications");
        Directory.CreateDirectory(dir);
        return dir;
    }

    [Fact]
    public void The_folders_are_the_users_first_then_the_systems_with_the_standard_defaults()
    {
        // The relative path must be left out, and the unset XDG_DATA_HOME falls back to
        // .local/share under the home folder.
        var env = new Dictionary<string, string?> { ["XDG_DATA_DIRS"] = "/opt/share:relative:/usr/share" };
        Assert.Equal(["/home/kid/.local/share/applications", "/opt/share/applications", "/usr/share/applications"],
            DesktopEntry.ApplicationFolders(k => env.GetValueOrDefault(k), "/home/kid"));
        Assert.Equal(["/data/applications", "/usr/local/share/applications", "/usr/share/applications"],
            DesktopEntry.ApplicationFolders(k => k == "XDG_DATA_HOME" ? "/data" : null, "/home/kid"));
    }

    [Fact]
    public void The_first_folder_holding_the_entry_wins_and_its_exec_line_becomes_the_program_and_arguments()
    {
        var user = Folder("user");
        var system = Folder("system");
        // The system copy names a different program, so a search in the wrong order would show in
        // the result.
        File.WriteAllLines(Path.Combine(system, "example.partsy.Trains.desktop"), ["[Desktop Entry]", "Type=Application", "Exec=/usr/bin/false"]);
        File.WriteAllLines(Path.Combine(user, "example.partsy.Trains.desktop"),
        [
            "# installed by the user",
            "[Desktop Entry]",
            "Type=Application",
            "Name=Trains",
            "Exec=\"/opt/partsy trains/run\" --level \"a \\\"b\\\"\" 100%% %U",
            "[Desktop Action Other]",
            "Exec=/usr/bin/other",
        ]);
        var entry = DesktopEntry.Find("example.partsy.Trains", [user, system])!;
        Assert.Equal("/opt/partsy trains/run", entry.Program);
        // Inside quotes \" becomes a plain quote, %% becomes one percent sign, and the %U field
        // code is dropped because no address is passed. The Exec line of the later action group
        // must not replace the main one.
        Assert.Equal(["--level", "a \"b\"", "100%"], entry.Arguments);
    }

    /// <summary>
    /// In order: hidden, not an application, no Exec line, an unclosed quote, and no Desktop Entry
    /// group.
    /// </summary>
    [Theory]
    [InlineData("[Desktop Entry]\nType=Application\nHidden=true\nExec=/usr/bin/x")]
    [InlineData("[Desktop Entry]\nType=Link\nURL=https://x.example/")]
    [InlineData("[Desktop Entry]\nType=Application")]
    [InlineData("[Desktop Entry]\nType=Application\nExec=\"/usr/bin/unclosed")]
    [InlineData("[Other]\nType=Application\nExec=/usr/bin/x")]
    public void An_entry_that_cannot_be_started_counts_as_not_installed(string text)
    {
        var dir = Folder("user");
        File.WriteAllText(Path.Combine(dir, "app.desktop"), text);
        Assert.Null(DesktopEntry.Find("app", [dir]));
    }

    /// <summary>
    /// Path separators, a leading dot and an empty id are refused, so an id cannot lead out of the
    /// searched folders.
    /// </summary>
    [Theory]
    [InlineData("../../etc/passwd")]
    [InlineData("a/b")]
    [InlineData(".hidden")]
    [InlineData("")]
    public void An_id_that_is_not_a_plain_name_is_never_looked_up(string id)
        => Assert.False(DesktopEntry.IsValidId(id));
}
