using Partsy.Ads;

namespace Partsy.Platform;

/// <summary>
/// The first ad network as the game uses it: interstitial objects, banner views and the one shared rewarded-video
/// object. Events are raised on the main thread.
/// </summary>
public interface IAdNetwork
{
    /// <summary>A new interstitial for the unit; it loads when asked.</summary>
    IInterstitialAd CreateInterstitial(string unitId);

    /// <summary>A new banner view for the unit, of the network's standard size at the top centre of the screen.</summary>
    IBannerView CreateBannerView(string unitId, AdSize size);

    /// <summary>The network's single shared rewarded-video object.</summary>
    IRewardedVideoAd RewardedVideo { get; }
}
