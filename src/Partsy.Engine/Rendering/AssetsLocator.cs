namespace Partsy.Engine.Rendering;

/// <summary>
/// Finds the assets folder for the font loader: an "assets" folder that sits beside a solution file or a "src"
/// folder, searched upwards from the program's folder and from the current directory; else "assets" beside the
/// program. The storage room's resource loader owns this question for everything else.
/// </summary>
internal static class AssetsLocator
{
    private static string? _root;

    public static string Root => _root ??= Find(AppContext.BaseDirectory, Directory.GetCurrentDirectory());

    internal static string Find(params string[] starts)
    {
        foreach (var start in starts)
        {
            for (var dir = new DirectoryInfo(start); dir is not null; dir = dir.Parent)
            {
                var assets = Path.Combine(dir.FullName, "assets");
                if (Directory.Exists(assets) && (Directory.Exists(Path.Combine(dir.FullName, "src")) || dir.EnumerateFiles("*.slnx").Any()))
                {
                    return assets;
                }
            }
        }
        return Path.Combine(AppContext.BaseDirectory, "assets");
    }

    /// <summary>A resource path ("Fonts/x.ttf") under the assets folder; rooted paths are kept as they are.</summary>
    public static string Resolve(string path) => Path.IsPathRooted(path) ? path : Path.Combine(Root, path);
}
