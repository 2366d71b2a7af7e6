namespace Partsy.Platform;

/// <summary>The first network's shared rewarded-video object.</summary>
public interface IRewardedVideoAd
{
    event Action? OnAdLoaded;
    event Action? OnAdRewarded;
    event Action? OnAdClosed;

    /// <summary>Starts loading a video for the unit with an empty request.</summary>
    void LoadAd(string unitId);

    bool IsLoaded();

    void Show();
}
