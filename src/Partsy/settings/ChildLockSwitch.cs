/*
 * Presses on either button only open a gate; a right answer then assigns State, whose StateChanged
 * handler ChildLock.Set stores and applies the lock.
 */
using Partsy.Settings.Calculator;

namespace Partsy.Settings;

/// <summary>The child lock's switch in the settings window: either way, the parental gate comes first.</summary>
public sealed class ChildLockSwitch : SwitchButton
{
    public CalcualteWnd? _calculatePref;

    protected override void Awake()
    {
        // Also true under --kiosk, even when the stored switch is 0.
        defaultState = ChildLock.IsOn;
        on?.OnClick.AddListener(AskOn);
        off?.OnClick.AddListener(AskOff);
        StateChanged += ChildLock.Set;
        Show(defaultState);
    }

    private void AskOn() => Ask(true);

    private void AskOff() => Ask(false);

    private void Ask(bool state)
    {
        var gate = CalcualteWnd.Create(_calculatePref);
        if (gate is not null)
        {
            // Wrong answers and closing never raise OnFinish, so State stays unchanged.
            gate.OnFinish += _ =>
            {
                if (!IsDestroyed)
                {
                    State = state;
                }
            };
        }
    }
}
