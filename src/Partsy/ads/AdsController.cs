using System.Globalization;
using Partsy.Core;
using Partsy.Engine.Diagnostics;
using Partsy.Engine.Hosting;
using Partsy.Engine.Platform;
using Partsy.Engine.Scene;
using Partsy.Engine.Storage;
using Partsy.Engine.Timing;
using Partsy.MoreGames;
using Partsy.Platform;

namespace Partsy.Ads;

/// <summary>
/// The single, static owner of advertising: whether an interstitial may appear now and which source fills it (the
/// first network, else the second network's default ad, else the house interstitial), one interstitial loading in
/// the background with a retry after failures, and what fills the banner strip (a loaded network banner view, else
/// the house banner). Other components only register permission predicates and call the operations below.
/// </summary>
public static class AdsController
{
    public const string PathResourcesConfigAds = "Ads";
    public const string firstRunData = "firstRunData";
    public const string WasInstalled = "WasInstalled";
    public const string DateFormat = "dd.MM.yyyy HH:mm:ss";

    private static Revards? _revards;
    private static bool _isShowbanner;
    private static readonly List<Func<bool>> CheckCanShowBanner = new();
    private static int _waitRepeatRequestSec = 90;
    private static RepeatRequest? _repeatRequestObj;
    private static IInterstitialAd? _interstitial;
    private static readonly Dictionary<int, BannerViewGroup> _bannerViews = new();
    private static ConfigAds _config = new();
    private static float _timeLastShowInterstitial;
    private static IAdNetwork? _network;
    private static bool _prepared;

    /// <summary>Makes the first network from the configuration; tests put their own in.</summary>
    public static Func<ConfigAds, IAdNetwork> NetworkFactory { get; set; } = DefaultNetwork;

    /// <summary>Makes the second network; tests put their own in.</summary>
    public static Func<ISecondAdNetwork> SecondNetworkFactory { get; set; } = static () => new ShippedAdNetwork();

    /// <summary>The --ads-host option: replaces the configured server address when set.</summary>
    public static string? HostOverride { get; set; }

    /// <summary>The current local time (tests move it).</summary>
    public static Func<DateTime> Now { get; set; } = static () => DateTime.Now;

    /// <summary>The install date text of the legacy-save plug-in (tests put their own in).</summary>
    public static Func<string?> InstallDate { get; set; } = DefaultInstallDate;

    /// <summary>The legacy-save plug-in's install date, with its log written to the debug log.</summary>
    public static string? DefaultInstallDate() => PrizeCars.LoadCocoseSaves.GetInstallDateAndroid();

    /// <summary>The configuration in use (the "Ads" asset once start-up has run).</summary>
    public static ConfigAds Config => _config;

    public static bool IsShowBanner => _isShowbanner;

    public static Revards? Revards => _revards;

    /// <summary>The first network in use, or null before start-up.</summary>
    public static IAdNetwork? Network => _network;

    /// <summary>The current first-network interstitial.</summary>
    public static IInterstitialAd? Interstitial => _interstitial;

    private static Task<ConfigAds?>? _configAhead;

    /// <summary>Starts reading and parsing the configuration on the thread pool, for <see cref="Init"/>.</summary>
    public static void ReadAhead()
    {
        if (_configAhead is not null)
        {
            return;
        }
        _configAhead = Resources.ReadJsonAhead<ConfigAds>(PathResourcesConfigAds);
    }

    /// <summary>
    /// The configuration and the two networks, made ahead of <see cref="Init"/>: nothing here touches what the main
    /// thread owns (the configuration's read, the ad server's address and HTTP set-up), so the host runs it on the
    /// thread pool. Once per run: a second call keeps what the first made.
    /// </summary>
    [RuntimeInitialize(InitializeTime.BeforeSceneLoad, ThreadPool = true)]
    public static void PrepareNetworks()
    {
        if (_prepared)
        {
            return;
        }
        var ahead = _configAhead;
        _configAhead = null;
        _config = ahead?.GetAwaiter().GetResult() ?? Resources.LoadJson<ConfigAds>(PathResourcesConfigAds) ?? new ConfigAds();
        _config.interstitialPrefab ??= SceneBuilders.InterstitialBannerTemplate.Build;
        _network = NetworkFactory(_config);
        _config.korvoAds.Network = SecondNetworkFactory();
        // The pacing reads the first-run date at the first scene's start. The first date parsed builds the framework's
        // parsing tables (about 10 ms), so one date in the same pattern is parsed here.
        _ = DateTime.TryParseExact(Now().ToString(DateFormat, CultureInfo.InvariantCulture), DateFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out _);
        _prepared = true;
    }

    /// <summary>Starts advertising: the second network, the rewarded video, the first interstitial's request, the events.</summary>
    [RuntimeInitialize(InitializeTime.BeforeSceneLoad)]
    public static void Init()
    {
        PrepareNetworks();
        _config.korvoAds.ini();
        if (_config.NeedRevardVideo && _network is not null)
        {
            _revards = new Revards();
            _revards.Ini(_config._revarderVideoAndrId, _config.korvoAds, _network.RewardedVideo);
        }
        _timeLastShowInterstitial = Time.RealtimeSinceStartup;
        RequestInterstitial();
        _config.korvoAds.adNotShow += showOurInterstitial;
        _config.korvoAds.adShow += hideOurInterstitial;
        _config.korvoAds.adShow += HideBanner;
        _config.korvoAds.adClose += ShowBanner;
    }

    public static void AddCheckShowAds(Func<bool> func) => CheckCanShowBanner.Add(func);

    /// <summary>Removes the first equal predicate (same method, same target).</summary>
    public static void DelCheckShowAds(Func<bool> func) => CheckCanShowBanner.Remove(func);

    /// <summary>The predicates in registration order; false at the first that refuses (later ones are not asked).</summary>
    public static bool InvokeCheckCanShowAds()
    {
        foreach (var check in CheckCanShowBanner.ToArray())
        {
            if (!check())
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>An interstitial attempt; true when an interstitial of any source was started or asked to show.</summary>
    public static bool TryShowInterstitial()
    {
        // One full-screen ad at a time: an attempt while one is open (a gate closed over it, say) is refused.
        if (!InvokeCheckCanShowAds() || AdPause.IsPaused)
        {
            return false;
        }
        int d = chengeDelayTime();
        bool spaced = d >= 1 && Time.RealtimeSinceStartup - _timeLastShowInterstitial >= d;
        if (!spaced && !Prefs.HasKey(WasInstalled))
        {
            return false;
        }
        _timeLastShowInterstitial = Time.RealtimeSinceStartup;
        GameCounters.Add("interstitial_attempts");
        if (_interstitial is not null && _interstitial.IsLoaded())
        {
            Debug.Log("ads: showing the first network's interstitial");
            _interstitial.Show();
        }
        else
        {
            _config.korvoAds.ShowDefaultAd();
        }
        RequestInterstitial();
        return true;
    }

    /// <summary>The banner decision: a loaded network view for the strip's width, else the house banner.</summary>
    public static void ShowBanner()
    {
        if (!InvokeCheckCanShowAds() || chengeDelayTime() < 1)
        {
            return;
        }
        // A picture that forbids the banner keeps it away however the decision is reached (an ad's close included).
        if (GameController.PlayerData.ForbidBannerPack)
        {
            return;
        }
        var placement = bannerController.instance;
        if (placement is null)
        {
            return;
        }
        ShowBannerView(placement.GetSize());
    }

    public static void HideBanner()
    {
        HideBannerViews();
        bannerController.instance?.show(false);
        _isShowbanner = false;
    }

    public static void ShowOurBanner()
    {
        var placement = bannerController.instance;
        if (placement is not null)
        {
            _isShowbanner = true;
            placement.ini(MoreGamesController.ourBanner, MoreGamesController.ourBanerUrl);
        }
    }

    public static void HideOurBanner() => bannerController.instance?.show(false);

    /// <summary>Opens the house interstitial with the feed's creative, or its default one.</summary>
    public static void showOurInterstitial()
    {
        var make = _config.interstitialPrefab;
        if (make is null)
        {
            return;
        }
        var wnd = make();
        if (MoreGamesController.ourInterstitial is null || string.IsNullOrEmpty(MoreGamesController.ourinterstitialUrl))
        {
            wnd.ini();
        }
        else
        {
            wnd.ini(MoreGamesController.ourInterstitial, MoreGamesController.ourinterstitialUrl);
        }
    }

    public static void hideOurInterstitial()
    {
        var open = GameObject.FindWithTag(interstitialBannerController.InterstitialTag);
        if (open is not null)
        {
            EngineObject.Destroy(open);
        }
    }

    /// <summary>Replaces the interstitial spacing (seconds) for the rest of the process; the feed calls it.</summary>
    public static void setDelayBetweenInterestitial(float val) => _config.DelayBetweenInterestitial = val;

    /// <summary>The interstitial spacing in seconds now, or -1 during the grace period after the first run.</summary>
    public static int chengeDelayTime()
    {
        var age = Now() - FirstRunDate();
        return Spacing(age.TotalSeconds, _config.delayAdsFirst, _config.delayOneDay, _config._delayBetweenInterestitial);
    }

    /// <summary>The spacing for an installation of that age: -1 in the grace period, doubled in the early period.</summary>
    public static int Spacing(double ageSeconds, float delayAdsFirst, float delayOneDay, float delayBetween)
    {
        if (ageSeconds < (int)delayAdsFirst)
        {
            return -1;
        }
        int spacing = (int)delayBetween;
        return ageSeconds < (int)delayOneDay ? 2 * spacing : spacing;
    }

    /// <summary>The first-run date: stored, else the previous generation's install date, else now (stored).</summary>
    public static DateTime FirstRunDate()
    {
        if (!Prefs.HasKey(firstRunData))
        {
            string? text = null;
            try
            {
                text = InstallDate()?.Replace("[", "").Replace("]", "");
            }
            catch (Exception e)
            {
                Debug.Log("ads: no install date: " + e.Message);
            }
            if (text is not null && DateTime.TryParseExact(text, DateFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out var installed))
            {
                Prefs.SetString(firstRunData, text);
                return installed;
            }
            return StoreNow();
        }
        // The stored pattern first: read leniently first, a day-first date would come back with day and month swapped
        // under a month-first culture. A date stored in the culture's own form is still read after it.
        var stored = Prefs.GetString(firstRunData);
        if (DateTime.TryParseExact(stored, DateFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out var exact))
        {
            return exact;
        }
        if (DateTime.TryParse(stored, CultureInfo.CurrentCulture, DateTimeStyles.None, out var lenient))
        {
            return lenient;
        }
        return StoreNow();
    }

    private static DateTime StoreNow()
    {
        var now = Now();
        Prefs.SetString(firstRunData, now.ToString(DateFormat, CultureInfo.InvariantCulture));
        return now;
    }

    public static void RequestInterstitial()
    {
        if (_network is null)
        {
            return;
        }
        var old = _interstitial;
        _interstitial = _network.CreateInterstitial(_config.InterestitialId);
        _interstitial.OnAdFailedToLoad += OnAdFailed;
        _interstitial.OnAdLoaded += OnAdLoaded;
        _interstitial.OnAdClosed += OnAdClosed;
        _interstitial.LoadAd();
        Debug.Log("!RequestInterstitial");
        if (old is not null)
        {
            old.OnAdFailedToLoad -= OnAdFailed;
            old.OnAdLoaded -= OnAdLoaded;
            if (!old.IsLoaded())
            {
                old.Destroy();
            }
        }
    }

    /// <summary>Schedules a reload after a failure while the device is online.</summary>
    public static void DelayInterstitialRequest()
    {
        if (!SystemInfo.IsNetworkReachable)
        {
            return;
        }
        Debug.Log("!Request Interstitial admob after " + _waitRepeatRequestSec + " sec");
        if (_repeatRequestObj is null || _repeatRequestObj.IsDestroyed)
        {
            _repeatRequestObj = RepeatRequest.Create();
        }
        if (_interstitial is null || _interstitial.IsLoaded())
        {
            return;
        }
        if (!_repeatRequestObj.Refresh())
        {
            _repeatRequestObj.Repeat(_waitRepeatRequestSec, RequestInterstitial);
        }
    }

    public static void BreakinterstitialRequest() => _repeatRequestObj?.Stop();

    public static void OnAdLoaded()
    {
        Debug.Log("!ads OnAdLoaded:");
        BreakinterstitialRequest();
    }

    public static void OnAdFailed(string message)
    {
        Debug.Log("!ads OnAdFailed:" + message);
        DelayInterstitialRequest();
    }

    /// <summary>Does nothing: the banner state stays as it was while the network's interstitial was on screen.</summary>
    public static void OnAdClosed()
    {
    }

    public static void ShowBannerView(AdBanner size)
    {
        HideBannerViews();
        HideOurBanner();
        _isShowbanner = false;
        GetBannerView(size);
    }

    public static void GetBannerView(AdBanner size)
    {
        if (_network is null)
        {
            ShowOurBanner();
            return;
        }
        int key = size._size.Width;
        if (!_bannerViews.TryGetValue(key, out var group))
        {
            var view = _network.CreateBannerView(_config.BannerId, new AdSize(320, 50));
            group = new BannerViewGroup(view, false);
            _bannerViews[key] = group;
            var loaded = group;
            view.OnAdFailedToLoad += BannerViewOnOnAdFailedToLoad;
            view.OnAdLoaded += () => loaded.isLoaded = true;
            view.LoadAd();
            view.Hide();
            ShowOurBanner();
        }
        else if (group.isLoaded)
        {
            _isShowbanner = true;
            group._bannerView.Show();
        }
        else
        {
            ShowOurBanner();
        }
    }

    public static void HideBannerViews()
    {
        foreach (var group in _bannerViews.Values)
        {
            group._bannerView.Hide();
        }
    }

    public static void BannerViewOnOnAdFailedToLoad(string message)
    {
    }

    /// <summary>The banner views made so far, by strip width (tests, diagnostics).</summary>
    public static IReadOnlyDictionary<int, BannerViewGroup> BannerViews => _bannerViews;

    public static IAdNetwork DefaultNetwork(ConfigAds config)
        => new HttpAdNetwork(string.IsNullOrWhiteSpace(HostOverride) ? config.adsHost : HostOverride);

    /// <summary>Back to the state of a fresh process (a new run; tests).</summary>
    public static void Reset()
    {
        _configAhead = null;
        _prepared = false;
        foreach (var group in _bannerViews.Values)
        {
            group._bannerView.Destroy();
        }
        _bannerViews.Clear();
        _config.korvoAds.ClearEvents();
        _revards = null;
        _isShowbanner = false;
        CheckCanShowBanner.Clear();
        _waitRepeatRequestSec = 90;
        _repeatRequestObj = null;
        _interstitial = null;
        _network = null;
        _config = new ConfigAds();
        _timeLastShowInterstitial = 0;
    }
}
