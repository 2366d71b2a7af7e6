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
        if (fullscreen)
        {
            RL.ToggleBorderlessWindowed();
        }
        IsOpen = true;
        return true;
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
