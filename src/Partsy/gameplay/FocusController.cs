using Partsy.Engine.Scene;

namespace Partsy.Gameplay;

/// <summary>Keeps at most one part focused and reports every change: the part losing the focus first, then the one taking it.</summary>
public sealed class FocusController : Behaviour
{
    public FocusObject? _currFocused;

    public event Action<FocusObject, bool>? OnChangeFocus;

    public void Ini(FocusObject[] focusItems)
    {
        foreach (var f in focusItems)
        {
            f.OnSetFocus += ChangeFocus;
        }
    }

    public void ChangeFocus(FocusObject sender, bool focused)
    {
        if (focused)
        {
            if (_currFocused is not null && _currFocused.IsFocused)
            {
                _currFocused.IsFocused = false;
            }
            _currFocused = sender;
        }
        OnChangeFocus?.Invoke(sender, focused);
    }
}
