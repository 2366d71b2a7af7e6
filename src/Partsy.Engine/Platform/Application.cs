using Partsy.Engine.Diagnostics;
using Partsy.Engine.Storage;

namespace Partsy.Engine.Platform;

/// <summary>The running application: quitting, the close guard of the kiosk lock, its folder and identity.</summary>
public static class Application
{
    /// <summary>Asked when the window wants to close; false holds it open (the child lock). Null lets it close.</summary>
    public static Func<bool>? CloseGuard { get; set; }

    /// <summary>Raised once when the game asks to quit; the host ends the run after the frame.</summary>
    public static event Action? QuitRequested;

    public static bool IsQuitting { get; private set; }

    public static string PersistentDataPath => DataFolder.Path;

    public static string Identifier => SystemInfo.ApplicationIdentifier;

    public static string Version => SystemInfo.Version;

    public static string Platform => "desktop";

    /// <summary>Ends the run (the game's own quit; not subject to <see cref="CloseGuard"/>).</summary>
    public static void RequestQuit()
    {
        if (IsQuitting)
        {
            return;
        }
        IsQuitting = true;
        QuitRequested?.Invoke();
    }

    /// <summary>Whether a close asked by the window may go ahead; a guard that throws holds the window (logged).</summary>
    public static bool MayClose()
    {
        var guard = CloseGuard;
        if (guard is null)
        {
            return true;
        }
        try
        {
            return guard();
        }
        catch (Exception e)
        {
            Debug.LogException(e, "close guard");
            return false;
        }
    }

    /// <summary>Opens a link with the system (see <see cref="UrlOpener"/>).</summary>
    public static bool OpenURL(string? url) => UrlOpener.Open(url);

    /// <summary>Forgets the guard, the listeners and the quit (a new run).</summary>
    public static void Reset()
    {
        CloseGuard = null;
        QuitRequested = null;
        IsQuitting = false;
    }
}
