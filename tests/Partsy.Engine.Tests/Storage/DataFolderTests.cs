/*
 * Checks how the data folder's path is chosen and what happens when it is put to use. Resolve is
 * tested with environment variables changed inside an EnvironmentScope, and Use with folders below
 * a temp home. The constructor sets the product first, because its "toy" ends up as the last part
 * of the default paths.
 */
using Partsy.Engine.Storage;

namespace Partsy.Engine.Tests.Storage;

public sealed class DataFolderTests
{
    // The folder is named after the product the game sets.
    public DataFolderTests() => Engine.Platform.Product.Set("toy", "Toy");

    /// <summary>
    /// A blank option counts as none, and a relative XDG folder is ignored. The "~" in an expected
    /// path stands for the temp home and is replaced before comparing.
    /// </summary>
    [Theory]
    [InlineData("/tmp/explicit", "/xdg", "/tmp/explicit")]
    [InlineData(null, "/xdg", "/xdg/toy")]
    [InlineData("  ", "/xdg", "/xdg/toy")]
    [InlineData(null, "relative/xdg", "~/.local/share/toy")]
    [InlineData(null, "", "~/.local/share/toy")]
    [InlineData(null, null, "~/.local/share/toy")]
    public void The_option_wins_then_an_absolute_xdg_folder_then_the_home_folder(string? option, string? xdg, string expected)
    {
        var home = _home.Path;
        using var env = new EnvironmentScope().Set("XDG_DATA_HOME", xdg).Set("HOME", home);

        var resolved = DataFolder.Resolve(option);

        Assert.Equal(expected.Replace("~", home), resolved);
    }

    [Fact]
    public void A_relative_option_is_made_absolute()
    {
        Assert.Equal(Path.Combine(Directory.GetCurrentDirectory(), "d"), DataFolder.Resolve("d"));
    }

    [Fact]
    public void Use_creates_the_folder_and_a_folder_that_cannot_be_made_is_no_crash()
    {
        using var log = new LogCapture();
        DataFolder.Use(_home["a/b"]);
        Assert.True(Directory.Exists(_home["a/b"]));

        var file = _home.Write("file", "x");
        // No folder can be created below a regular file, so this must fail; the path is still
        // taken over and one error is logged.
        DataFolder.Use(Path.Combine(file, "sub"));
        Assert.Equal(Path.Combine(file, "sub"), DataFolder.Path);
        Assert.Single(log.Texts(Partsy.Engine.Diagnostics.LogLevel.Error));
    }

    private readonly TempFolder _home = new();
}
