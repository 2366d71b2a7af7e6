using Partsy.Ads;
using Partsy.Core;
using Partsy.Engine.Rendering;
using Partsy.Engine.UI;

namespace Partsy.MoreGames;

/// <summary>
/// The more-games window: one entry per promoted app of the queue, the designer's own entries pushed behind them.
/// While it is open no banner is shown.
/// </summary>
public sealed class MoreGameWnd : CloseWindow
{
    public Button? _closeBtn;
    public MoreGameSlot[] _moreGameSlots = [];

    protected override void Start()
    {
        _closeBtn?.OnClick.AddListener(ClickClose);
        WindowController.Registrate(this, typeWindow.neverMind);
        AdsController.HideBanner();
    }

    /// <summary>Fills the entries from the queue's apps and their pictures (sprites[i] belongs to apps[i]).</summary>
    public void Ini(Sprite?[] sprites, Data[] apps)
    {
        int n = 0;
        while (n < apps.Length && !string.IsNullOrEmpty(apps[n].url))
        {
            n++;
        }
        if (n == 0)
        {
            return;
        }
        // The designer's entries move behind the real apps, keeping their order.
        for (int k = Math.Min(apps.Length, _moreGameSlots.Length) - 1; k >= 1; k--)
        {
            if (string.IsNullOrEmpty(apps[k].nameApp) && k >= n && k - n < _moreGameSlots.Length)
            {
                _moreGameSlots[k].Copy(_moreGameSlots[k - n]);
            }
        }
        for (int l = 0; l < n && l < _moreGameSlots.Length; l++)
        {
            if (l < sprites.Length && sprites[l] is { } sprite)
            {
                _moreGameSlots[l].Ini(sprite, apps[l].nameApp, apps[l].url);
            }
        }
    }

    public void ClickClose() => Destroy(GameObject);

    protected override void OnDestroy()
    {
        base.OnDestroy();
        AdsController.ShowBanner();
    }
}
