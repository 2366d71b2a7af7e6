using Partsy.Engine.Rendering;
using Partsy.Engine.Scene;
using Partsy.Engine.UI;

namespace Partsy.Settings;

/// <summary>
/// A one-button switch whose pictures show a stored on/off state: pressing it flips the state and the pictures.
/// It keeps no state of its own; subclasses bind <see cref="IsOn"/> to the stored switch.
/// </summary>
public abstract class SwapBtn : Behaviour
{
    public Sprite? _onUp;
    public Sprite? _onPress;
    public Sprite? _offUp;
    public Sprite? _offPress;

    protected Button? _btn;
    protected Image? _image;

    public abstract bool IsOn { get; set; }

    protected override void Awake()
    {
        _image = GetComponent<Image>();
        _btn = GetComponent<Button>();
        _btn?.OnClick.AddListener(Click);
        View(IsOn);
    }

    /// <summary>Shows a state: the rest picture, and the highlighted and pressed pictures of the button.</summary>
    public void View(bool onSound)
    {
        var rest = onSound ? _onUp : _offUp;
        if (_image is not null)
        {
            _image.Sprite = rest;
        }
        if (_btn is not null)
        {
            _btn.Transition = Transition.SpriteSwap;
            _btn.SpriteState = _btn.SpriteState with { Highlighted = rest, Pressed = onSound ? _onPress : _offPress };
        }
    }

    /// <summary>Flips the stored state; the view follows the new value even if the store did not change.</summary>
    public void Click()
    {
        bool value = !IsOn;
        IsOn = value;
        View(value);
    }
}
