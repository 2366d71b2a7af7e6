namespace Partsy.Engine.Platform;

/// <summary>The running application as the game sees it: whether a close may go ahead, and a way to quit.</summary>
public static class Application
{
    /// <summary>
    /// Asked when the window wants to close; returns true when closing may proceed. Without a guard the window
    /// closes. The child lock sets one that opens its gate and says no.
    /// </summary>
    public static Func<bool>? CloseGuard { get; set; }

    /// <summary>Raised by <see cref="RequestQuit"/>; the host ends the run at the end of the frame.</summary>
    public static event Action? QuitRequested;

    /// <summary>Asks the host to end the run (no guard is asked: the game decided).</summary>
    public static void RequestQuit() => QuitRequested?.Invoke();

    /// <summary>True when closing may proceed: no guard, or the guard agrees. A guard that throws is logged and obeyed as yes.</summary>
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
            Diagnostics.Debug.LogException(e, "close guard");
            return true;
        }
    }
}
