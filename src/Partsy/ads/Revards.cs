using Partsy.Engine.Diagnostics;
using Partsy.Platform;

namespace Partsy.Ads;

/// <summary>
/// Rewarded video over both networks: a loaded video of the first network first, else the second network's
/// rewarded placement. The caller hears once whether the reward was earned.
/// </summary>
public sealed class Revards
{
    public IRewardedVideoAd? revard;
    public string adUnitId = "";
    public korvoAds? _korvo;
    public Action<bool>? _callback;

    /// <summary>Raised whenever a rewarded video becomes available.</summary>
    public static event Action? OnExist;

    public void Ini(string unitId, korvoAds korvo, IRewardedVideoAd video)
    {
        adUnitId = unitId;
        _korvo = korvo;
        revard = video;
        revard.OnAdRewarded += Revard_OnAdRewarded;
        revard.OnAdClosed += Revard_OnAdClosed;
        revard.OnAdLoaded += Revard_OnAdLoaded;
        Request();
    }

    public void Request() => revard?.LoadAd(adUnitId);

    public bool IsExistAdmob => revard is not null && revard.IsLoaded();

    public bool IsExistKorvo => _korvo?.IsRevarderVideo() ?? false;

    public bool IsExist => IsExistAdmob || IsExistKorvo;

    /// <summary>Plays a rewarded video; later <paramref name="callback"/> hears true when the reward was earned.</summary>
    public void Show(Action<bool> callback)
    {
        Debug.LogError("Start show");
        if (IsExistAdmob)
        {
            _callback = callback;
            revard!.Show();
        }
        else if (IsExistKorvo)
        {
            _callback = callback;
            _korvo!.ShowRewardVideo(result =>
            {
                Debug.LogError("Kovro end");
                InvokeCallBack(result == ShowResult.Finished);
            });
        }
    }

    public void InvokeCallBack(bool val)
    {
        var cb = _callback;
        _callback = null;
        cb?.Invoke(val);
    }

    public void Revard_OnAdRewarded()
    {
        Debug.LogError("Revarderd admob");
        InvokeCallBack(true);
    }

    public void Revard_OnAdClosed()
    {
        Debug.LogError("Revarderd admob close");
        InvokeCallBack(false);
    }

    public void Revard_OnAdLoaded() => OnExist?.Invoke();

    /// <summary>The second network's listener calls: ready raises <see cref="OnExist"/>; a finish reports its result.</summary>
    public void OnPlacementReady(string placementId) => OnExist?.Invoke();

    public void OnPlacementError(string message)
    {
    }

    public void OnPlacementStart(string placementId)
    {
    }

    public void OnPlacementFinish(string placementId, ShowResult result) => InvokeCallBack(result == ShowResult.Finished);

    internal static void Reset() => OnExist = null;
}
