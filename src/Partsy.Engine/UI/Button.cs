using Partsy.Engine.Input;
using Partsy.Engine.Scene;

namespace Partsy.Engine.UI;

/// <summary>A control that raises <see cref="OnClick"/> when pressed and released over it while interactable.</summary>
public class Button : Selectable, IPointerClickHandler
{
    private UiEvent _onClick = new();

    public UiEvent OnClick => _onClick;

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.Button == PointerButton.Left)
        {
            Press();
        }
    }

    /// <summary>Clicks the button from code (nothing happens when it is disabled or not interactable).</summary>
    public void Press()
    {
        if (IsActiveAndEnabled && IsInteractable())
        {
            _onClick.Invoke();
        }
    }

    protected override void OnCloned(CloneMap map)
    {
        base.OnCloned(map);
        _onClick = _onClick.CloneFor(map);
    }
}
