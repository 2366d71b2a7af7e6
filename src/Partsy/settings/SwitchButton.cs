using Partsy.Engine.Scene;
using Partsy.Engine.UI;

namespace Partsy.Settings;

/// <summary>A switch made of two buttons of which only one shows: <see cref="on"/> while off, <see cref="off"/> while on.</summary>
public class SwitchButton : Behaviour
{
    public Button? on;
    public Button? off;
    public bool defaultState;

    public event Action<bool>? StateChanged;

    /// <summary>Sets the state: tells the listeners, then shows the button that leads to the other state.</summary>
    public bool State
    {
        set
        {
            StateChanged?.Invoke(value);
            Show(value);
        }
    }

    protected override void Awake()
    {
        on?.OnClick.AddListener(OnClickOn);
        off?.OnClick.AddListener(OnClickOff);
        Show(defaultState);
    }

    public void OnClickOn() => State = true;

    public void OnClickOff() => State = false;

    protected void Show(bool state)
    {
        on?.GameObject.SetActive(!state);
        off?.GameObject.SetActive(state);
    }
}
