using Partsy.Engine.Diagnostics;
using Partsy.Engine.Platform;
using Partsy.Engine.Storage;

namespace Partsy.Settings;

/// <summary>
/// The child lock: on with --kiosk or the settings switch (stored as "childLock"). While it is on the game fills
/// the screen, and closing the window or leaving full screen first asks the parental gate.
/// </summary>
public static class ChildLock
{
    public const string PrefKey = "childLock";

    private static bool _fromCommandLine;

    public static bool IsOn => _fromCommandLine || Prefs.GetInt(PrefKey, 0) == 1;

    /// <summary>True once a right answer let the game leave full screen; locking again clears it.</summary>
    public static bool WindowedAllowed { get; internal set; }

    /// <summary>Starts the lock for a run: on when the command line asks for it or the stored switch is on.</summary>
    public static void Start(bool kiosk)
    {
        _fromCommandLine = kiosk;
        WindowedAllowed = false;
        Apply();
    }

    /// <summary>Turns the lock on or off and stores it; off also lifts a lock the command line asked for.</summary>
    public static void Set(bool on)
    {
        Prefs.SetInt(PrefKey, on ? 1 : 0);
        Prefs.Save();
        if (!on)
        {
            _fromCommandLine = false;
        }
        WindowedAllowed = false;
        Apply();
    }

    /// <summary>The close guard: lets the window close when unlocked; when locked holds it and opens the gate.</summary>
    public static bool MayClose()
    {
        if (!IsOn)
        {
            return true;
        }
        Debug.Log("child lock: the window stays until the gate is answered");
        LeaveGate.Quit();
        return false;
    }

    private static void Apply()
    {
        Application.CloseGuard = IsOn ? MayClose : null;
        if (IsOn)
        {
            Screen.FullScreen = true;
        }
    }

    internal static void Reset()
    {
        _fromCommandLine = false;
        WindowedAllowed = false;
        Application.CloseGuard = null;
    }
}
