namespace Partsy.Platform;

/// <summary>
/// The shared rewarded video of our ad server: a full-screen creative with a countdown; watching to its end earns
/// the reward, the close button (shown at once) skips it.
/// </summary>
public sealed class HttpRewardedVideo(HttpAdNetwork network) : IRewardedVideoAd
{
    public const int Seconds = 5;

    private AdCreative? _creative;

    public event Action? OnAdLoaded;
    public event Action? OnAdRewarded;
    public event Action? OnAdClosed;

    public void LoadAd(string unitId) => network.Load("rewarded", unitId, null, (creative, _) =>
    {
        _creative = creative;
        if (creative is not null)
        {
            OnAdLoaded?.Invoke();
        }
    });

    public bool IsLoaded() => _creative is not null;

    public void Show()
    {
        var creative = _creative;
        if (creative is null)
        {
            return;
        }
        _creative = null;
        NetworkAdWindow.Open(creative, closeDelay: 0, countdown: Seconds, closes: true, finished =>
        {
            if (finished)
            {
                OnAdRewarded?.Invoke();
            }
            OnAdClosed?.Invoke();
        });
    }
}
