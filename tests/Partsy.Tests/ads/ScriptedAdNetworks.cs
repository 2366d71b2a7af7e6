/*
 * Test doubles for both ad networks: calls made by the game are counted, recorded or ignored, and
 * the test itself decides when anything comes back. ScriptedNetwork hands out a new interstitial
 * or banner per request and keeps it in a list, while its rewarded video is one shared object. A
 * test fetches the double, then calls Load, Fail, Reward or Close on it to raise the matching
 * event in the game code. ScriptedSecondNetwork has no events: it stores the callback of each
 * Show, and the test invokes that with a result.
 */
using Partsy.Ads;
using Partsy.Platform;

namespace Partsy.Tests.Ads;

/// <summary>A first network whose loads end when the test says so.</summary>
public sealed class ScriptedNetwork : IAdNetwork
{
    public List<ScriptedInterstitial> Interstitials { get; } = new();
    public List<ScriptedBanner> Banners { get; } = new();
    public ScriptedRewarded Rewarded { get; } = new();

    /// <summary>
    /// Needs at least one CreateInterstitial call before it; on an empty list the index throws.
    /// </summary>
    public ScriptedInterstitial Last => Interstitials[^1];

    public IInterstitialAd CreateInterstitial(string unitId)
    {
        var ad = new ScriptedInterstitial();
        Interstitials.Add(ad);
        return ad;
    }

    public IBannerView CreateBannerView(string unitId, AdSize size)
    {
        var view = new ScriptedBanner();
        Banners.Add(view);
        return view;
    }

    public IRewardedVideoAd RewardedVideo => Rewarded;
}

public sealed class ScriptedInterstitial : IInterstitialAd
{
    private bool _loaded;

    public int Loads { get; private set; }
    public int Shows { get; private set; }

    public event Action? OnAdLoaded;
    public event Action<string>? OnAdFailedToLoad;
    public event Action? OnAdClosed;

    public void LoadAd() => Loads++;

    public bool IsLoaded() => _loaded;

    /// <summary>
    /// Only counts. The loaded flag stays set after a show, unlike in ScriptedRewarded, where a
    /// show uses the ad up.
    /// </summary>
    public void Show() => Shows++;

    public void Destroy()
    {
    }

    public void Load()
    {
        // Set before the event is raised, so a handler that asks IsLoaded at once already gets
        // true.
        _loaded = true;
        OnAdLoaded?.Invoke();
    }

    public void Fail(string message) => OnAdFailedToLoad?.Invoke(message);

    public void Close() => OnAdClosed?.Invoke();
}

public sealed class ScriptedBanner : IBannerView
{
    public bool Visible { get; private set; }
    public int LoadsStarted { get; private set; }

    public event Action? OnAdLoaded;
    public event Action<string>? OnAdFailedToLoad;

    public void LoadAd() => LoadsStarted++;

    public void Show() => Visible = true;

    public void Hide() => Visible = false;

    public void Destroy() => Visible = false;

    public void Load() => OnAdLoaded?.Invoke();

    public void Fail() => OnAdFailedToLoad?.Invoke("no fill");
}

public sealed class ScriptedRewarded : IRewardedVideoAd
{
    private bool _loaded;

    public int Shows { get; private set; }

    public event Action? OnAdLoaded;
    public event Action? OnAdRewarded;
    public event Action? OnAdClosed;

    public void LoadAd(string unitId)
    {
    }

    public bool IsLoaded() => _loaded;

    public void Show()
    {
        Shows++;
        // A shown video is spent: IsLoaded stays false until the test calls Load again.
        _loaded = false;
    }

    public void Load()
    {
        _loaded = true;
        OnAdLoaded?.Invoke();
    }

    public void Reward() => OnAdRewarded?.Invoke();

    public void Close() => OnAdClosed?.Invoke();
}

/// <summary>A second network that is ready when the test says so and ends its ads with a result the test gives.</summary>
public sealed class ScriptedSecondNetwork : ISecondAdNetwork
{
    public bool Ready { get; set; }
    /// <summary>
    /// Done is kept uncalled, so an ad stays open until the test invokes it, for example
    /// Shows[0].Done(ShowResult.Finished).
    /// </summary>
    public List<(string? Placement, Action<ShowResult> Done)> Shows { get; } = new();
    public int ReadinessAsked { get; private set; }

    public void Initialize(string appId, bool testMode)
    {
    }

    public bool IsReady(string? placementId = null)
    {
        // Counts the question whatever the answer, so a test can tell whether this network was
        // consulted at all.
        ReadinessAsked++;
        return Ready;
    }

    public void Show(string? placementId, Action<ShowResult> callback) => Shows.Add((placementId, callback));
}
