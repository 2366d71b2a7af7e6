/*
 * A single-use ad that goes from loading to loaded to shown, after which a new object is needed.
 * The network's callback stores the creative, and Show passes it to the ad window, whose closing
 * raises OnAdClosed.
 */
using Partsy.Engine.Diagnostics;

namespace Partsy.Platform;

/// <summary>One interstitial of our ad server: it loads a creative once and shows it full screen with a close button.</summary>
public sealed class HttpInterstitial(HttpAdNetwork network, string unitId) : IInterstitialAd
{
    /// <summary>Seconds before the close button shows.</summary>
    public const float CloseDelay = 2f;

    private AdCreative? _creative;
    private bool _loading;
    private bool _destroyed;

    public event Action? OnAdLoaded;
    public event Action<string>? OnAdFailedToLoad;
    public event Action? OnAdClosed;

    public void LoadAd()
    {
        // A failed load leaves all three clear, so only then can LoadAd be called again to retry.
        if (_loading || _creative is not null || _destroyed)
        {
            return;
        }
        _loading = true;
        network.Load("interstitial", unitId, null, (creative, error) =>
        {
            // Cleared before the events, so a failure handler can start the next load itself.
            _loading = false;
            if (_destroyed)
            {
                return;
            }
            _creative = creative;
            if (creative is null)
            {
                OnAdFailedToLoad?.Invoke(error ?? "no creative");
            }
            else
            {
                OnAdLoaded?.Invoke();
            }
        });
    }

    public bool IsLoaded() => _creative is not null && !_destroyed;

    public void Show()
    {
        if (_creative is null || _destroyed)
        {
            Debug.Log("ads: the interstitial is not ready");
            return;
        }
        var creative = _creative;
        _creative = null;
        // Marked as spent before the window opens, so a second Show only logs; OnAdClosed is still
        // raised because its callback doesn't check this flag.
        _destroyed = true;
        NetworkAdWindow.Open(creative, CloseDelay, countdown: 0, closes: false, _ => OnAdClosed?.Invoke());
    }

    public void Destroy() => _destroyed = true;
}
