using Partsy.Engine.Platform;
using Partsy.Engine.Rendering;
using Partsy.Engine.Scene;
using Partsy.Engine.UI;
using Partsy.Settings.Calculator;

namespace Partsy.MoreGames;

/// <summary>One entry of the more-games window: a promoted app's picture and name; a tap opens the parental gate, and only a right answer opens its link.</summary>
public sealed class MoreGameSlot : Behaviour
{
    public CalcualteWnd? _calculatorPref;
    public Button? _btn;
    public string _urlAndr = "";
    public string _urlIOS = "";
    public Image? _image;
    public Text? _textApp;

    /// <summary>The gate the last tap opened, while it is open.</summary>
    public CalcualteWnd? Gate { get; private set; }

    protected override void Awake() => _btn?.OnClick.AddListener(Click);

    public void Ini(Sprite? sprite, string nameApp, string url)
    {
        if (!string.IsNullOrEmpty(url))
        {
            _urlAndr = url;
        }
        if (_image is not null)
        {
            _image.Sprite = sprite;
        }
        if (!string.IsNullOrEmpty(nameApp) && _textApp is not null)
        {
            _textApp.Value = nameApp;
        }
    }

    public void Copy(MoreGameSlot moreGameSlot)
    {
        _urlAndr = moreGameSlot._urlAndr;
        _urlIOS = moreGameSlot._urlIOS;
        if (_image is not null)
        {
            _image.Sprite = moreGameSlot._image?.Sprite;
        }
        if (_textApp is not null)
        {
            _textApp.Value = moreGameSlot._textApp?.Value ?? "";
        }
    }

    public void Click()
    {
        var gate = CalcualteWnd.Create(_calculatorPref);
        if (gate is null)
        {
            return;
        }
        Gate = gate;
        var url = _urlAndr;
        gate.OnFinish += ok =>
        {
            if (ok)
            {
                UrlOpener.Open(url);
            }
        };
    }
}
