using Partsy.Engine.Diagnostics;
using Partsy.Engine.Platform;
using Partsy.Engine.Rendering;
using Partsy.Engine.Storage;
using Partsy.Engine.Timing;

namespace Partsy.Platform;

/// <summary>
/// The second ad network on the desktop: it serves creatives shipped with the game, so it works offline. A placement
/// is ready <see cref="ReadyDelay"/> seconds of real time after start-up and again <see cref="Cooldown"/> seconds after
/// its last ad ended. Its default ad is a full-screen creative with a countdown that ends by itself; its rewarded
/// placement has the same countdown and a close button that skips it.
/// </summary>
public sealed class ShippedAdNetwork : ISecondAdNetwork
{
    public const float ReadyDelay = 3f;
    public const float Cooldown = 180f;
    public const int DefaultAdSeconds = 5;
    public const string CreativePath = "Sprites/Ads/network-ad-";
    public const string Link = "https://partsy.example/app";

    private bool _initialized;
    private float _readyAt;
    private bool _showing;

    public void Initialize(string appId, bool testMode)
    {
        _initialized = true;
        _readyAt = Time.RealtimeSinceStartup + ReadyDelay;
        Debug.Log($"ads: second network ready in {ReadyDelay:0} s");
    }

    public bool IsReady(string? placementId = null)
        => _initialized && !_showing && Time.RealtimeSinceStartup >= _readyAt && Creative() is not null;

    public void Show(string? placementId, Action<ShowResult> callback)
    {
        var sprite = IsReady(placementId) ? Creative() : null;
        if (sprite is null)
        {
            callback(ShowResult.Failed);
            return;
        }
        bool rewarded = placementId is not null;
        _showing = true;
        NetworkAdWindow.Open(new AdCreative(sprite, Link, Marked: true), closeDelay: rewarded ? 0 : -1, DefaultAdSeconds, closes: true, finished =>
        {
            _showing = false;
            _readyAt = Time.RealtimeSinceStartup + Cooldown;
            callback(finished ? ShowResult.Finished : ShowResult.Skipped);
        });
    }

    /// <summary>The full-screen creative of the player's language.</summary>
    public static string CreativeName => CreativePath + (SystemInfo.LanguageGroup == LanguageGroup.Russian ? "ru" : "en");

    private static Sprite? Creative() => Resources.LoadSprite(CreativeName);
}
