using System.Text.Json.Serialization;
using Partsy.Engine.Diagnostics;
using Partsy.Platform;

namespace Partsy.Ads;

/// <summary>
/// The second ad network's configuration and front: initialises it, answers whether its rewarded placement is
/// ready, shows rewarded video or its default ad, and tells the pacing when a default ad shows, ends or is missing.
/// </summary>
public sealed class korvoAds
{
    /// <summary>The placement of rewarded video; default ads use the network's default placement.</summary>
    public const string RewardedPlacement = "rewardedVideo";

    public string androidId = "";
    public string IOSId = "";

    /// <summary>The network behind this front; the pacing sets it at start-up.</summary>
    [JsonIgnore]
    public ISecondAdNetwork? Network { get; set; }

    private readonly List<Action<string, ShowResult?>> _listeners = new();

    /// <summary>Raised by <see cref="ShowDefaultAd"/> when no default ad is ready.</summary>
    public event Action? adNotShow;

    /// <summary>Raised just before a default ad is shown.</summary>
    public event Action? adShow;

    /// <summary>Raised when a default ad has ended, whatever its result.</summary>
    public event Action? adClose;

    public void Fill(string id)
    {
        androidId = id;
        IOSId = id;
    }

    public void ini() => Network?.Initialize(androidId, testMode: false);

    /// <summary>Adds a listener of placement outcomes (placement id, result).</summary>
    public void Subscribe(Action<string, ShowResult?> listener) => _listeners.Add(listener);

    public void UnSubscribe(Action<string, ShowResult?> listener) => _listeners.Remove(listener);

    public bool IsRevarderVideo()
    {
        bool ready = Network?.IsReady(RewardedPlacement) ?? false;
        Debug.Log(ready ? "korvo Reward video loaded" : "korvo Reward video not load");
        return ready;
    }

    public void ShowRewardVideo(Action<ShowResult> callback)
    {
        if (Network is null)
        {
            callback(ShowResult.Failed);
            return;
        }
        Network.Show(RewardedPlacement, result =>
        {
            foreach (var l in _listeners.ToArray())
            {
                l(RewardedPlacement, result);
            }
            callback(result);
        });
    }

    public void ShowDefaultAd()
    {
        Debug.LogError("ShowDefaultAd");
        if (Network is not null && Network.IsReady())
        {
            adShow?.Invoke();
            Network.Show(null, HandleShowResult);
        }
        else
        {
            adNotShow?.Invoke();
        }
    }

    public void HandleShowResult(ShowResult result)
    {
        switch (result)
        {
            case ShowResult.Failed:
                Debug.LogError("The ad failed to be shown.");
                break;
            case ShowResult.Skipped:
                Debug.Log("The ad was skipped before reaching the end.");
                break;
            case ShowResult.Finished:
                Debug.Log("The ad was successfully shown.");
                break;
        }
        adClose?.Invoke();
    }

    /// <summary>Forgets every listener of the three events (a new run).</summary>
    internal void ClearEvents()
    {
        adNotShow = null;
        adShow = null;
        adClose = null;
        _listeners.Clear();
    }
}
