using System.Numerics;

namespace Partsy.Engine.Input;

/// <summary>Raw input of one frame as a device (or a script) reports it. Pointer positions are screen pixels, y down.</summary>
public sealed class InputFrame
{
    public bool HasPointer;
    public Vector2 Pointer;
    public bool PointerHeld;

    /// <summary>
    /// The pointer button's changes since the last frame in the order they happened (true: went down, false: went up),
    /// for sources that see them as events; a press and release between two frames is then a full click. Empty when
    /// the source reports only <see cref="PointerHeld"/>.
    /// </summary>
    public readonly List<bool> PointerEdges = new();
    public float Wheel;
    public Vector3 Acceleration;
    public bool CloseRequested;
    public bool Focused = true;
    public readonly List<KeyCode> KeysPressed = new();
    public readonly List<KeyCode> KeysHeld = new();

    public void Clear()
    {
        Wheel = 0;
        CloseRequested = false;
        PointerEdges.Clear();
        KeysPressed.Clear();
        KeysHeld.Clear();
    }
}

/// <summary>Fills the input of a frame: the desktop window, or a script in tests and autoplay.</summary>
public interface IInputSource
{
    void Poll(InputFrame frame);
}

public enum KeyCode
{
    None,
    Escape,
    Enter,
    Backspace,
    Space,
    Left,
    Right,
    Up,
    Down,
    LeftAlt,
    RightAlt,
    F3,
    F4,
    F11,
    Alpha0,
    Alpha1,
    Alpha2,
    Alpha3,
    Alpha4,
    Alpha5,
    Alpha6,
    Alpha7,
    Alpha8,
    Alpha9,
    Keypad0,
    Keypad1,
    Keypad2,
    Keypad3,
    Keypad4,
    Keypad5,
    Keypad6,
    Keypad7,
    Keypad8,
    Keypad9,
}
