/*
 * Loading and showing may come in either order: the view joins the overlay's list once it has a
 * creative and Show was called last. The load callback and Show each check the other's half of
 * that condition.
 */
using Partsy.Ads;

namespace Partsy.Platform;

/// <summary>A banner view of our ad server: one creative of the slot's size, drawn at the top centre while shown.</summary>
public sealed class HttpBannerView(HttpAdNetwork network, string unitId, AdSize size) : IBannerView
{
    private bool _shown;
    private bool _destroyed;

    public AdSize Size { get; } = size;

    public AdCreative? Creative { get; private set; }

    public event Action? OnAdLoaded;
    public event Action<string>? OnAdFailedToLoad;

    public void LoadAd()
    {
        network.Load("banner", unitId, Size, (creative, error) =>
        {
            // A load may finish after Destroy; its result is dropped without an event.
            if (_destroyed)
            {
                return;
            }
            // A failed reload also clears the earlier creative, and the overlay skips a view
            // without one.
            Creative = creative;
            if (creative is null)
            {
                OnAdFailedToLoad?.Invoke(error ?? "no creative");
                return;
            }
            BannerViewOverlay.SetVisible(this, _shown);
            OnAdLoaded?.Invoke();
        });
    }

    public void Show()
    {
        _shown = true;
        BannerViewOverlay.SetVisible(this, Creative is not null && !_destroyed);
    }

    public void Hide()
    {
        _shown = false;
        BannerViewOverlay.SetVisible(this, false);
    }

    public void Destroy()
    {
        _destroyed = true;
        Hide();
    }
}
