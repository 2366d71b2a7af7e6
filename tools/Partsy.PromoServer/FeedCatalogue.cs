using System.Text.Json;

namespace Partsy.PromoServer;

/// <summary>
/// The creatives folder's "feed.json": the promoted apps (name, link, icon file), the house banner and house
/// interstitial (link, picture, and a Russian picture), and the interstitial frequency. Image names are plain file
/// names inside the folder.
/// </summary>
public sealed class FeedCatalogue
{
    public const string FileName = "feed.json";

    private static readonly JsonSerializerOptions ReadOptions = new() { PropertyNameCaseInsensitive = true };

    public int? Frequency { get; set; }
    public App[] Apps { get; set; } = [];
    public Creative? Banner { get; set; }
    public Creative? Interstitial { get; set; }

    public sealed class App
    {
        public string Name { get; set; } = "";
        public string Url { get; set; } = "";
        public string Icon { get; set; } = "";
    }

    public sealed class Creative
    {
        public string Url { get; set; } = "";
        public string Image { get; set; } = "";
        public string? ImageRu { get; set; }
    }

    /// <summary>The folder's catalogue; null when the folder or its file is missing or unreadable (said on stderr).</summary>
    public static FeedCatalogue? Load(string? folder)
    {
        if (folder is null)
        {
            return null;
        }
        var path = Path.Combine(folder, FileName);
        try
        {
            return JsonSerializer.Deserialize<FeedCatalogue>(File.ReadAllText(path), ReadOptions);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            Console.Error.WriteLine($"promo server: no feed from '{path}': {e.Message}");
            return null;
        }
    }

    /// <summary>The app after the one whose link the client already has, so each launch brings the next.</summary>
    public App? Next(string? knownUrl)
    {
        if (Apps.Length == 0)
        {
            return null;
        }
        int known = Array.FindIndex(Apps, a => a.Url == knownUrl);
        return Apps[(known + 1) % Apps.Length];
    }

    /// <summary>The bytes of an image of the folder; null for a name that is not a plain file name or a missing file.</summary>
    public static byte[]? Image(string folder, string? name)
    {
        if (string.IsNullOrEmpty(name) || Path.GetFileName(name) != name)
        {
            return null;
        }
        var path = Path.Combine(folder, name);
        return File.Exists(path) ? File.ReadAllBytes(path) : null;
    }
}
