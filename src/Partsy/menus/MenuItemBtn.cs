using Partsy.Engine.Rendering;
using Partsy.Engine.Scene;
using Partsy.Engine.UI;

namespace Partsy.Menus;

/// <summary>One menu entry: a picture, a button, and the key it reports when tapped.</summary>
public sealed class MenuItemBtn : Behaviour
{
    public Image? _image;
    public Button? _btn;
    public string _id = "";

    /// <summary>A small star on the card, shown once its picture has been built.</summary>
    public GameObject? _doneMark;

    public string Id => _id;

    public Image? Image => _image;

    public Button? Btn => _btn;

    /// <summary>Shows or hides the card's star for a picture already built.</summary>
    public void SetDone(bool done) => _doneMark?.SetActive(done);

    /// <summary>
    /// Keeps the key, shows the picture at its native size (the entry takes that size too when the picture sits on a
    /// child) and reports the key to <paramref name="onClick"/> on every tap.
    /// </summary>
    public void Ini(string id, Sprite? ico, Action<string>? onClick)
    {
        _id = id;
        if (_image is not null)
        {
            _image.Sprite = ico;
            _image.SetNativeSize();
            if (ico is not null && _image.GameObject != GameObject && Transform is RectTransform own)
            {
                own.SizeDelta = _image.RectTransform.Size;
            }
        }
        if (onClick is not null)
        {
            _btn?.OnClick.AddListener(() => onClick(_id));
        }
    }
}
