using Raylib_cs;
using Debug = Partsy.Engine.Diagnostics.Debug;
using RL = Raylib_cs.Raylib;

namespace Partsy.Engine.Raylib;

/// <summary>
/// The one desktop window: resizable, 4× multisampling when the display offers it, vsync with a frame cap behind it,
/// and Escape left to the game (Raylib would otherwise close the window on it).
/// </summary>
public static class RaylibWindow
{
    public const int MinWidth = 320;
    public const int MinHeight = 240;

    public static bool IsOpen { get; private set; }

    /// <summary>
    /// The frames a second the window keeps to when the swap does not wait for the display (a driver that refuses
    /// vsync, software GL, a virtual display): the monitor's refresh rate where it is known and plausible, else 60.
    /// Without it such a machine draws hundreds of frames a second nobody sees, and its fans and battery pay for
    /// them. Where vsync works the swap has already waited, and the cap adds nothing.
    /// </summary>
    public static int FrameCap(int refreshRate) => refreshRate is >= 30 and <= 360 ? refreshRate : 60;

    /// <summary>Opens the window; false when it cannot be opened. The caller checks for a display first.</summary>
    public static bool Open(int width, int height, string title, bool fullscreen)
    {
        if (IsOpen)
        {
            return true;
        }
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint;
        RL.SetConfigFlags(flags | ConfigFlags.Msaa4xHint);
        RL.InitWindow(width, height, title);
        if (!RL.IsWindowReady())
        {
            // Some displays have no multisampled visual; a plain one still shows the game.
            Debug.LogWarning("The window could not be opened with multisampling; trying without");
            RL.SetConfigFlags(flags);
            RL.InitWindow(width, height, title);
        }
        if (!RL.IsWindowReady())
        {
            return false;
        }
        RL.SetExitKey(KeyboardKey.Null);
        RL.SetWindowMinSize(MinWidth, MinHeight);
        RL.SetTargetFPS(FrameCap(RL.GetMonitorRefreshRate(RL.GetCurrentMonitor())));
        FitOnMonitor(width, height);
        if (fullscreen)
        {
            RL.ToggleBorderlessWindowed();
        }
        IsOpen = true;
        KeepInFront = _keepInFront;
        return true;
    }

    /// <summary>
    /// A window asked for larger than its monitor would hang over the screen's edge, and whatever is drawn there is
    /// lost: it is shrunk to fit, keeping its shape, and centred.
    /// </summary>
    private static void FitOnMonitor(int width, int height)
    {
        int monitor = RL.GetCurrentMonitor();
        int mw = RL.GetMonitorWidth(monitor), mh = RL.GetMonitorHeight(monitor);
        var fit = FitInside(width, height, mw, mh);
        if (fit == (width, height))
        {
            return;
        }
        Debug.Log($"The window of {width}x{height} does not fit the screen of {mw}x{mh}; it opens at {fit.Width}x{fit.Height}");
        RL.SetWindowSize(fit.Width, fit.Height);
        var at = RL.GetMonitorPosition(monitor);
        RL.SetWindowPosition((int)at.X + (mw - fit.Width) / 2, (int)at.Y + (mh - fit.Height) / 2);
    }

    /// <summary>The largest size of the same shape within the screen (unchanged when it fits or the screen is unknown).</summary>
    public static (int Width, int Height) FitInside(int width, int height, int screenWidth, int screenHeight)
    {
        if (screenWidth <= 0 || screenHeight <= 0 || (width <= screenWidth && height <= screenHeight))
        {
            return (width, height);
        }
        float k = MathF.Min(screenWidth / (float)width, screenHeight / (float)height);
        return (Math.Max(MinWidth, (int)(width * k)), Math.Max(MinHeight, (int)(height * k)));
    }

    /// <summary>True on the frame the user asked the window to close (close button, window manager).</summary>
    public static bool CloseRequested => IsOpen && RL.WindowShouldClose();

    public static bool Focused => IsOpen && RL.IsWindowFocused();

    /// <summary>Whether the window covers the screen (borderless, at the monitor's size).</summary>
    public static bool Fullscreen
    {
        get => IsOpen && RL.IsWindowState(ConfigFlags.BorderlessWindowMode);
        set
        {
            if (IsOpen && value != Fullscreen)
            {
                RL.ToggleBorderlessWindowed();
            }
        }
    }

    /// <summary>What <see cref="Reclaim"/> answers when it only took the focus back.</summary>
    public const string FocusedOnly = "focused";

    private static bool _keepInFront;
    private static long _lastReclaim;

    /// <summary>How often the window is looked after (window managers answer in their own time).</summary>
    private const long ReclaimMilliseconds = 250;

    /// <summary>
    /// The child lock's hold: the window keeps running while minimised (so it can bring itself back) and
    /// <see cref="Reclaim"/> puts it back in front after every frame.
    /// </summary>
    public static bool KeepInFront
    {
        get => _keepInFront;
        set
        {
            _keepInFront = value;
            if (!IsOpen)
            {
                return;
            }
            if (value)
            {
                RL.SetWindowState(ConfigFlags.AlwaysRunWindow);
            }
            else
            {
                RL.ClearWindowState(ConfigFlags.AlwaysRunWindow);
            }
        }
    }

    /// <summary>
    /// Under <see cref="KeepInFront"/>: a minimised or hidden window is restored and shown, a window that lost the
    /// focus takes it back, and a full-screen window made smaller fills its monitor again. Returns what it did, or
    /// null when the window was where it belongs.
    /// </summary>
    public static string? Reclaim()
    {
        if (!IsOpen || !_keepInFront)
        {
            return null;
        }
        long now = Environment.TickCount64;
        if (now - _lastReclaim < ReclaimMilliseconds)
        {
            return null;
        }
        _lastReclaim = now;
        string? done = null;
        if (X11Desktop.ShowingDesktop())
        {
            X11Desktop.EndShowingDesktop();
            done = "the desktop is not shown";
        }
        if (RL.IsWindowHidden())
        {
            RL.ClearWindowState(ConfigFlags.HiddenWindow);
            done = done is null ? "shown" : done + ", shown";
        }
        if (RL.IsWindowMinimized())
        {
            RL.RestoreWindow();
            done = done is null ? "restored" : done + ", restored";
        }
        if (Fullscreen && IsSmallerThanMonitor())
        {
            // Leaving and entering the borderless mode sizes the window to its monitor again.
            RL.ToggleBorderlessWindowed();
            RL.ToggleBorderlessWindowed();
            done = done is null ? "full screen again" : done + ", full screen again";
        }
        if (done is not null || !RL.IsWindowFocused())
        {
            RL.SetWindowFocused();
            done ??= FocusedOnly;
        }
        return done;
    }

    private static bool IsSmallerThanMonitor()
    {
        int monitor = RL.GetCurrentMonitor();
        return RL.GetScreenWidth() < RL.GetMonitorWidth(monitor) || RL.GetScreenHeight() < RL.GetMonitorHeight(monitor);
    }

    public static void Close()
    {
        if (!IsOpen)
        {
            return;
        }
        RL.CloseWindow();
        X11Desktop.Disconnect();
        IsOpen = false;
        _keepInFront = false;
    }
}
