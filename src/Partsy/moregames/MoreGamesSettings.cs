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
    public string FeedHost { get; set; } = "promo.partsy.example";

    /// <summary>How long the feed request may take before the loader gives up.</summary>
    public float TimeoutSeconds { get; set; } = 10;

    /// <summary>The longest feed answer accepted.</summary>
    public int MaxAnswerBytes { get; set; } = 4 * 1024 * 1024;

    /// <summary>Fed images outside these sides are refused.</summary>
    public int MinImageSide { get; set; } = 16;

    public int MaxImageSide { get; set; } = 2048;

    /// <summary>The more-Games button's link until the feed has loaded.</summary>
    public string MoreGamesUrl { get; set; } = "";

    /// <summary>The garage's other game: its application id (the name of its desktop entry) and its store link.</summary>
    public string OtherGameBundle { get; set; } = "";

    public string OtherGameUrl { get; set; } = "";

    /// <summary>The more-Games window's own entries, shown until promoted apps are cached.</summary>
    public DefaultGame[] Games { get; set; } = [];

    /// <summary>The --feed-host option; when set it wins over the asset.</summary>
    public static string? HostOverride { get; set; }

    private static MoreGamesSettings? _current;
    private static Task<MoreGamesSettings?>? _ahead;

    /// <summary>Starts reading and parsing the asset on the thread pool, for the first reader of <see cref="Current"/>.</summary>
    public static void ReadAhead()
    {
        if (_current is not null || _ahead is not null)
        {
            return;
        }
        _ahead = Resources.ReadJsonAhead<MoreGamesSettings>(ResourcePath);
    }

    /// <summary>The asset, read once; the defaults (logged) when it is missing or unreadable.</summary>
    public static MoreGamesSettings Current
    {
        get
        {
            if (_current is null && _ahead is { } ahead)
            {
                _ahead = null;
                _current = ahead.GetAwaiter().GetResult();
            }
            if (_current is null)
            {
                _current = Resources.Exists(ResourcePath) ? Resources.LoadJson<MoreGamesSettings>(ResourcePath) : null;
                if (_current is null)
                {
                    Debug.LogWarning($"more Games: no '{ResourcePath}' settings; using the defaults");
                    _current = new MoreGamesSettings();
                }
            }
            return _current;
        }
        set => _current = value;
    }

    /// <summary>The host to ask: the option's, else the asset's.</summary>
    public string Host => string.IsNullOrWhiteSpace(HostOverride) ? FeedHost : HostOverride;

    public static void Reset()
    {
        _current = null;
        _ahead = null;
        HostOverride = null;
    }

    /// <summary>One entry of the more-Games window as designed: a picture (resource path), a name and a link.</summary>
    public sealed class DefaultGame
    {
        public string NameApp { get; set; } = "";
        public string Url { get; set; } = "";
        public string Sprite { get; set; } = "";
    }
}
