using System.Text.Json.Serialization;

namespace Partsy.Ads;

/// <summary>
/// The ad configuration asset "Ads": unit ids of both networks, the pacing delays, the ad server's address and the
/// house interstitial window. Mobile ids are carried for both systems; the desktop reads the Android ones.
/// </summary>
public sealed class ConfigAds
{
    public bool _needRevardVideo;
    public string _interestitialAndroidId = "";
    public string _bannerAndroidId = "";
    public string _interestitialIOSId = "";
    public string _bannerIOSId = "";
    public string _revarderVideoAndrId = "";
    public string _revarderVideoIOSId = "";

    /// <summary>Minimum spacing of interstitials, seconds.</summary>
    public float _delayBetweenInterestitial = 60;

    /// <summary>Grace period after the first run with no interstitial and no banner, seconds.</summary>
    public float delayAdsFirst;

    /// <summary>End of the early period during which the spacing is doubled, seconds after the first run.</summary>
    public float delayOneDay;

    /// <summary>The first network's server: https, or http on loopback only (the local server tool).</summary>
    public string adsHost = "";

    /// <summary>The second network's configuration and front.</summary>
    public korvoAds korvoAds = new();

    /// <summary>Makes the house interstitial window over the current scene (set by the game, not read from the file).</summary>
    [JsonIgnore]
    public Func<interstitialBannerController>? interstitialPrefab;

    [JsonIgnore]
    public bool NeedRevardVideo => _needRevardVideo;

    [JsonIgnore]
    public string RevardedVideo => _revarderVideoAndrId;

    [JsonIgnore]
    public string InterestitialId => _interestitialAndroidId;

    [JsonIgnore]
    public string BannerId => _bannerAndroidId;

    [JsonIgnore]
    public float DelayBetweenInterestitial
    {
        get => _delayBetweenInterestitial;
        set => _delayBetweenInterestitial = value;
    }

    /// <summary>Writes the first network's ids into both systems' fields and the second network's app id.</summary>
    public void Fill(string admobInter, string admobbanner, string korvo)
    {
        _interestitialAndroidId = _interestitialIOSId = admobInter;
        _bannerAndroidId = _bannerIOSId = admobbanner;
        korvoAds.Fill(korvo);
    }
}
