using Partsy.Core;
using Partsy.Engine.Diagnostics;
using Partsy.Engine.Platform;
using Partsy.Engine.Scene;
using Partsy.Settings.Calculator;

namespace Partsy.Settings;

/// <summary>The gate in front of leaving the game: one at a time; a right answer does what was asked.</summary>
public static class LeaveGate
{
    private static CalcualteWnd? _open;

    public static bool IsOpen => _open is not null && !_open.IsDestroyed && !_open.IsDestroyPending;

    /// <summary>Opens the gate unless one is open already; the action runs after a right answer.</summary>
    public static CalcualteWnd? Ask(Action onRight, string what, string hintTerm)
    {
        if (IsOpen)
        {
            return null;
        }
        Debug.Log($"gate before {what}");
        var gate = GateLayout.Open();
        if (gate._hint is not null)
        {
            gate._hint.Value = hintTerm.Localize();
        }
        gate.OnFinish += _ => onRight();
        _open = gate;
        return gate;
    }

    /// <summary>A gate whose right answer ends the game.</summary>
    public static CalcualteWnd? Quit() => Ask(Application.RequestQuit, "quitting", "gateHintQuit");

    /// <summary>A gate whose right answer lets the game leave full screen.</summary>
    public static CalcualteWnd? LeaveFullScreen() => Ask(static () =>
    {
        ChildLock.WindowedAllowed = true;
        Screen.FullScreen = false;
    }, "leaving full screen", "gateHintWindow");

    internal static void Reset() => _open = null;
}
