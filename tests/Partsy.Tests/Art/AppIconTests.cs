/*
 * Checks the installed icons from two sides: a fixed list of sizes that must exist, and a walk
 * over the folders that are really there, which also covers a size missing from the list.
 */
namespace Partsy.Tests.Art;

/// <summary>The application icons the package installs, as the art build commits them under packaging/icons.</summary>
public class AppIconTests
{
    /// <summary>
    /// The icons lie beside the assets folder, not in it, hence the step up to its parent.
    /// </summary>
    private static readonly string Icons = Path.Combine(Path.GetDirectoryName(ArtFiles.Assets)!, "packaging", "icons", "hicolor");

    [Theory]
    [InlineData(16)]
    [InlineData(24)]
    [InlineData(32)]
    [InlineData(48)]
    [InlineData(64)]
    [InlineData(128)]
    [InlineData(256)]
    [InlineData(512)]
    public void Each_icon_size_is_a_rounded_tile_of_its_folder_size(int size)
    {
        var file = Path.Combine(Icons, $"{size}x{size}", "apps", "partsy.png");
        Assert.Equal((size, size), ArtFiles.PngSize(file));
        var img = ArtFiles.Image(file);
        // A clear corner and a solid centre are what show the rounded tile.
        Assert.Equal(0, ArtFiles.Alpha(img, 0, 0));
        Assert.Equal(255, ArtFiles.Alpha(img, size / 2, size / 2));
    }

    [Fact]
    public void Every_icon_folder_holds_an_icon_of_its_own_size()
    {
        // The scalable folder has no size in its name and would make the number parsing fail.
        foreach (var dir in Directory.GetDirectories(Icons).Where(d => Path.GetFileName(d) != "scalable"))
        {
            var n = int.Parse(Path.GetFileName(dir).Split('x')[0], System.Globalization.CultureInfo.InvariantCulture);
            Assert.Equal((n, n), ArtFiles.PngSize(Path.Combine(dir, "apps", "partsy.png")));
        }
        Assert.True(File.Exists(Path.Combine(Icons, "scalable", "apps", "partsy.svg")));
    }
}
