using Partsy.Core;
using Partsy.Engine.Platform;
using Partsy.Engine.Scene;
using Partsy.Engine.UI;
using Partsy.MoreGames;
using Partsy.Settings.Calculator;

namespace Partsy.Settings.Like;

/// <summary>
/// The like button: offered while no prize has been won since the start and the player has never gone to rate the
/// game; a tap opens the parental gate, and a right answer opens the rating page and marks the like as given.
/// </summary>
public sealed class ILikeItBtn : Behaviour
{
    public Button? _btn;
    public CalcualteWnd? _calculatePref;

    public static bool CheckNeedShow => GameController.PlayerData.CountPrize == 0 && !IlikeData.IsClicked;

    protected override void Awake()
    {
        bool show = CheckNeedShow;
        GameObject.SetActive(show);
        if (show)
        {
            _btn?.OnClick.AddListener(Click);
        }
    }

    public void Click()
    {
        var gate = CalcualteWnd.Create(_calculatePref);
        if (gate is null)
        {
            return;
        }
        gate.OnFinish += _ =>
        {
            IlikeData.IsClicked = true;
            UrlOpener.Open(UrlsAsset.LoadAsset?.Urls.Get(keys.RateGame));
        };
        // A desktop browser may open without taking the focus: look again once the gate is gone as well.
        gate.OnClose += _ => Refresh();
    }

    protected override void OnApplicationFocus(bool hasFocus)
    {
        if (hasFocus)
        {
            Refresh();
        }
    }

    private void Refresh()
    {
        if (!IsDestroyed)
        {
            GameObject.SetActive(CheckNeedShow);
        }
    }
}
