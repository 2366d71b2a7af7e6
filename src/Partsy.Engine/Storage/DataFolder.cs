namespace Partsy.Engine.Storage;

/// <summary>The persistent data folder: --data-dir, else $XDG_DATA_HOME/NAME, else ~/.local/share/NAME (NAME the product's).</summary>
public static class DataFolder
{
    public static string Path { get; private set; } = Resolve(null);

    public static string Resolve(string? explicitDir)
    {
        if (!string.IsNullOrWhiteSpace(explicitDir))
        {
            return System.IO.Path.GetFullPath(explicitDir);
        }
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (!string.IsNullOrWhiteSpace(xdg) && System.IO.Path.IsPathRooted(xdg))
        {
            return System.IO.Path.Combine(xdg, Platform.Product.Name);
        }
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return System.IO.Path.Combine(home, ".local", "share", Platform.Product.Name);
    }

    /// <summary>Makes the resolved folder current and creates it; a folder that cannot be created is logged.</summary>
    public static void Use(string? explicitDir)
    {
        Path = Resolve(explicitDir);
        try
        {
            Directory.CreateDirectory(Path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Diagnostics.Debug.LogError($"data folder: cannot create '{Path}': {e.Message}");
        }
    }
}
