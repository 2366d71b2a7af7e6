using System.Text.RegularExpressions;

namespace Partsy.PromoServer;

/// <summary>The PNG creatives of a folder: the banners (names holding "banner") and the full-screen ones.</summary>
public sealed partial class AdCreatives
{
    private readonly string? _dir;
    private readonly string[] _banners;
    private readonly string[] _fullScreen;

    public AdCreatives(string? dir)
    {
        _dir = dir is not null && Directory.Exists(dir) ? Path.GetFullPath(dir) : null;
        var files = _dir is null
            ? []
            : Directory.GetFiles(_dir, "*.png").Select(Path.GetFileName).OfType<string>().Where(f => SafeName().IsMatch(f)).Order(StringComparer.Ordinal).ToArray();
        _banners = files.Where(f => f.Contains("banner", StringComparison.Ordinal)).ToArray();
        _fullScreen = files.Where(f => !f.Contains("banner", StringComparison.Ordinal) && !f.Contains("mark", StringComparison.Ordinal)).ToArray();
    }

    /// <summary>A creative for the kind, chosen by the draw in 0..1; null when the folder has none.</summary>
    public string? Pick(string kind, double draw)
    {
        var pool = kind == "banner" ? _banners : _fullScreen;
        return pool.Length == 0 ? null : pool[Math.Min(pool.Length - 1, (int)(draw * pool.Length))];
    }

    /// <summary>The file of a creative by its plain name; null for anything else (no paths, no other files).</summary>
    public string? PathOf(string file)
    {
        if (_dir is null || !SafeName().IsMatch(file))
        {
            return null;
        }
        var path = Path.Combine(_dir, file);
        return File.Exists(path) ? path : null;
    }

    /// <summary>The game's own ad creatives, found upwards from the program's folder or the working folder.</summary>
    public static string? FindShipped()
    {
        foreach (var start in new[] { AppContext.BaseDirectory, Directory.GetCurrentDirectory() })
        {
            for (var dir = new DirectoryInfo(start); dir is not null; dir = dir.Parent)
            {
                var candidate = Path.Combine(dir.FullName, "assets", "Sprites", "Ads");
                if (Directory.Exists(candidate))
                {
                    return candidate;
                }
            }
        }
        return null;
    }

    [GeneratedRegex("^[A-Za-z0-9_-]+\\.png$")]
    private static partial Regex SafeName();
}
