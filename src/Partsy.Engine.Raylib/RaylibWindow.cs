using Raylib_cs;
using Debug = Partsy.Engine.Diagnostics.Debug;
using RL = Raylib_cs.Raylib;

namespace Partsy.Engine.Raylib;

/// <summary>
/// The one desktop window: resizable, 4× multisampling when the display offers it, vsync, and Escape left to the
/// game (Raylib would otherwise close the window on it).
/// </summary>
public static class RaylibWindow
{
    public const int MinWidth = 320;
    public const int MinHeight = 240;

    public static bool IsOpen { get; private set; }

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
        FitOnMonitor(width, height);
        if (fullscreen)
        {
            RL.ToggleBorderlessWindowed();
        }
        IsOpen = true;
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

    public static void Close()
    {
        if (!IsOpen)
        {
            return;
        }
        RL.CloseWindow();
        IsOpen = false;
    }
}
