using Partsy.Engine.Diagnostics;
using Partsy.Engine.Storage;

namespace Partsy.MoreGames;

/// <summary>
/// The cross-promotion's settings, the data asset "MoreGames": the feed host, the request's limits, the links the
/// controls use until the feed has spoken, and the other game of the garage's button.
/// </summary>
public sealed class MoreGamesSettings
{
    public const string ResourcePath = "MoreGames";

    /// <summary>Host (with an optional port) of the feed service; https unless it is loopback.</summary>
    public string feedHost { get; set; } = "promo.partsy.example";

    /// <summary>How long the feed request may take before the loader gives up.</summary>
    public float timeoutSeconds { get; set; } = 10;

    /// <summary>The longest feed answer accepted.</summary>
    public int maxAnswerBytes { get; set; } = 4 * 1024 * 1024;

    /// <summary>Fed images outside these sides are refused.</summary>
    public int minImageSide { get; set; } = 16;

    public int maxImageSide { get; set; } = 2048;

    /// <summary>The more-games button's link until the feed has loaded.</summary>
    public string moreGamesUrl { get; set; } = "";

    /// <summary>The garage's other game: its application id (the name of its desktop entry) and its store link.</summary>
    public string otherGameBundle { get; set; } = "";

    public string otherGameUrl { get; set; } = "";

    /// <summary>The more-games window's own entries, shown until promoted apps are cached.</summary>
    public DefaultGame[] games { get; set; } = [];

    /// <summary>The --feed-host option; when set it wins over the asset.</summary>
    public static string? HostOverride { get; set; }

    private static MoreGamesSettings? _current;

    /// <summary>The asset, read once; the defaults (logged) when it is missing or unreadable.</summary>
    public static MoreGamesSettings Current
    {
        get
        {
            if (_current is null)
            {
                _current = Resources.Exists(ResourcePath) ? Resources.LoadJson<MoreGamesSettings>(ResourcePath) : null;
                if (_current is null)
                {
                    Debug.LogWarning($"more games: no '{ResourcePath}' settings; using the defaults");
                    _current = new MoreGamesSettings();
                }
            }
            return _current;
        }
        set => _current = value;
    }

    /// <summary>The host to ask: the option's, else the asset's.</summary>
    public string Host => string.IsNullOrWhiteSpace(HostOverride) ? feedHost : HostOverride;

    public static void Reset()
    {
        _current = null;
        HostOverride = null;
    }

    /// <summary>One entry of the more-games window as designed: a picture (resource path), a name and a link.</summary>
    public sealed class DefaultGame
    {
        public string nameApp { get; set; } = "";
        public string url { get; set; } = "";
        public string sprite { get; set; } = "";
    }
}
