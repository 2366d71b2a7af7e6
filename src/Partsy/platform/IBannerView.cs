namespace Partsy.Platform;

/// <summary>A banner view of the first network: it loads once and is shown or hidden at the top of the screen.</summary>
public interface IBannerView
{
    event Action? OnAdLoaded;
    event Action<string>? OnAdFailedToLoad;

    /// <summary>Starts loading with an empty request.</summary>
    void LoadAd();

    void Show();

    void Hide();

    void Destroy();
}
