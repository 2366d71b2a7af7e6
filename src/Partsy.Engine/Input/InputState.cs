using System.Numerics;

namespace Partsy.Engine.Input;

/// <summary>Keys, device acceleration, the window's close request and the application focus of the current frame.</summary>
public static class InputState
{
    private static InputFrame _frame = new();

    /// <summary>Acceleration in units of g; zero on the desktop unless an input source reports one.</summary>
    public static Vector3 Acceleration => _frame.Acceleration;

    /// <summary>True on a frame in which the window asked to close.</summary>
    public static bool CloseRequested => _frame.CloseRequested;

    public static bool HasFocus { get; private set; } = true;

    /// <summary>True on the frame the focus was gained or lost.</summary>
    public static bool FocusChanged { get; private set; }

    /// <summary>True when the key went down this frame.</summary>
    public static bool GetKeyDown(KeyCode key) => _frame.KeysPressed.Contains(key);

    /// <summary>True while the key is down (including the frame it went down).</summary>
    public static bool GetKey(KeyCode key) => _frame.KeysHeld.Contains(key) || _frame.KeysPressed.Contains(key);

    public static bool AnyKeyDown => _frame.KeysPressed.Count > 0;

    /// <summary>Takes the frame; returns true when the focus changed.</summary>
    internal static bool Update(InputFrame frame)
    {
        _frame = frame;
        FocusChanged = frame.Focused != HasFocus;
        HasFocus = frame.Focused;
        return FocusChanged;
    }

    internal static void Reset()
    {
        _frame = new InputFrame();
        HasFocus = true;
        FocusChanged = false;
    }
}
