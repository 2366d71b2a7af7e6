using Partsy.Engine.Rendering;
using Partsy.Engine.Scene;

namespace Partsy.MoreGames;

/// <summary>
/// The cross-promotion feed's holder: the creatives it publishes for the more-games controls, the house banner and
/// the house interstitial. State is static and lasts for the process.
/// </summary>
public sealed class MoreGamesController : Behaviour
{
    /// <summary>True once a feed answer has been parsed in this process.</summary>
    public static bool IsLoaded { get; set; }

    /// <summary>Icon of the promoted app.</summary>
    public static Sprite? Sprite { get; set; }

    /// <summary>Link of the promoted app.</summary>
    public static string? URL { get; set; }

    /// <summary>House banner image; setting it raises <see cref="OnLoadBanner"/>.</summary>
    public static Texture? ourBanner
    {
        get => _ourBanner;
        set
        {
            _ourBanner = value;
            OnLoadBanner?.Invoke(value);
        }
    }

    private static Texture? _ourBanner;

    public static string? ourBanerUrl { get; set; }

    public static Sprite? ourInterstitial { get; set; }

    public static string? ourinterstitialUrl { get; set; }

    public static event Action<Texture?>? OnLoadBanner;
}
