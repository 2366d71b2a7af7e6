using Partsy.Engine.Platform;
using Partsy.Engine.Scene;
using Partsy.Engine.UI;

namespace Partsy.MoreGames;

/// <summary>
/// The garage's button to another of the maker's games, without the parental gate. It shows the caption of the
/// system language's group and hides itself at creation: the garage shows it while a car is presented.
/// </summary>
public sealed class PlayOtherGameBtn : Behaviour
{
    public Image? _imgBtn;
    public Button? _button;
    public GameObject? _engImg;
    public GameObject? _rusImg;
    public string _androidAppBundle = "";
    public string _androidAppUrl = "";
    public string _iosAppBundle = "";
    public string _iosAppUrl = "";

    protected override void Awake()
    {
        bool russian = SystemInfo.LanguageGroup == LanguageGroup.Russian;
        _rusImg?.SetActive(russian);
        _engImg?.SetActive(!russian);
        _button?.OnClick.AddListener(ClickBtn);
        GameObject.SetActive(false);
    }

    public void ClickBtn() => OtherGame.Open(_androidAppBundle, _androidAppUrl);
}
