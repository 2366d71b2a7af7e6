namespace Partsy.Platform;

/// <summary>One interstitial of the first network: load it, ask whether it has loaded, show it.</summary>
public interface IInterstitialAd
{
    event Action? OnAdLoaded;
    event Action<string>? OnAdFailedToLoad;
    event Action? OnAdClosed;

    /// <summary>Starts loading with an empty request (no keywords, no targeting).</summary>
    void LoadAd();

    bool IsLoaded();

    void Show();

    void Destroy();
}
