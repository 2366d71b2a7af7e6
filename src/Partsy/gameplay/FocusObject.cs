using Partsy.Engine.Input;
using Partsy.Engine.Scene;

namespace Partsy.Gameplay;

/// <summary>Marks a part as able to hold the focus; a press on the part focuses it while it is enabled.</summary>
public sealed class FocusObject : Behaviour, IPointerDownHandler
{
    public bool _enable = true;
    public bool _focused;

    public event Action<FocusObject, bool>? OnSetFocus;

    public bool IsFocused
    {
        get => _focused;
        set
        {
            if (_focused == value)
            {
                return;
            }
            _focused = value;
            OnSetFocus?.Invoke(this, value);
        }
    }

    /// <summary>Disabling first takes the focus away (with its event), then stops the part from taking it again.</summary>
    public bool Enable
    {
        get => _enable;
        set
        {
            if (!value)
            {
                IsFocused = false;
            }
            _enable = value;
        }
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        if (_enable)
        {
            IsFocused = true;
        }
    }
}
