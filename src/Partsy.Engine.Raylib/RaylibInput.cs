using Partsy.Engine.Input;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Partsy.Engine.Raylib;

/// <summary>
/// The window's input for one frame: the first touch, else the mouse, as the pointer; the keys the game and the
/// engine use; the close request and the focus. Button presses and key presses are taken as the events they arrived
/// as, so one that goes down and up again between two frames still counts.
/// </summary>
public sealed class RaylibInput : IInputSource
{
    private bool _tried;

    private static readonly (KeyboardKey Key, KeyCode Code)[] Keys =
    [
        (KeyboardKey.Escape, KeyCode.Escape),
        (KeyboardKey.Enter, KeyCode.Enter),
        (KeyboardKey.KpEnter, KeyCode.Enter),
        (KeyboardKey.Backspace, KeyCode.Backspace),
        (KeyboardKey.Space, KeyCode.Space),
        (KeyboardKey.Left, KeyCode.Left),
        (KeyboardKey.Right, KeyCode.Right),
        (KeyboardKey.Up, KeyCode.Up),
        (KeyboardKey.Down, KeyCode.Down),
        (KeyboardKey.LeftAlt, KeyCode.LeftAlt),
        (KeyboardKey.RightAlt, KeyCode.RightAlt),
        (KeyboardKey.F3, KeyCode.F3),
        (KeyboardKey.F4, KeyCode.F4),
        (KeyboardKey.F11, KeyCode.F11),
        (KeyboardKey.Zero, KeyCode.Alpha0),
        (KeyboardKey.One, KeyCode.Alpha1),
        (KeyboardKey.Two, KeyCode.Alpha2),
        (KeyboardKey.Three, KeyCode.Alpha3),
        (KeyboardKey.Four, KeyCode.Alpha4),
        (KeyboardKey.Five, KeyCode.Alpha5),
        (KeyboardKey.Six, KeyCode.Alpha6),
        (KeyboardKey.Seven, KeyCode.Alpha7),
        (KeyboardKey.Eight, KeyCode.Alpha8),
        (KeyboardKey.Nine, KeyCode.Alpha9),
        (KeyboardKey.Kp0, KeyCode.Keypad0),
        (KeyboardKey.Kp1, KeyCode.Keypad1),
        (KeyboardKey.Kp2, KeyCode.Keypad2),
        (KeyboardKey.Kp3, KeyCode.Keypad3),
        (KeyboardKey.Kp4, KeyCode.Keypad4),
        (KeyboardKey.Kp5, KeyCode.Keypad5),
        (KeyboardKey.Kp6, KeyCode.Keypad6),
        (KeyboardKey.Kp7, KeyCode.Keypad7),
        (KeyboardKey.Kp8, KeyCode.Keypad8),
        (KeyboardKey.Kp9, KeyCode.Keypad9),
    ];

    public void Poll(InputFrame frame)
    {
        if (!_tried)
        {
            _tried = true;
            MouseButtonEvents.TryInstall();
        }
        frame.HasPointer = true;
        MouseButtonEvents.Drain(frame.PointerEdges);
        if (RL.GetTouchPointCount() > 0)
        {
            frame.Pointer = RL.GetTouchPosition(0);
            frame.PointerHeld = true;
        }
        else
        {
            frame.Pointer = RL.GetMousePosition();
            frame.PointerHeld = RL.IsMouseButtonDown(MouseButton.Left);
        }
        frame.Wheel = RL.GetMouseWheelMove();
        // The queue of keys that went down since the last frame, including those already up again.
        for (var k = (KeyboardKey)RL.GetKeyPressed(); k != KeyboardKey.Null; k = (KeyboardKey)RL.GetKeyPressed())
        {
            foreach (var (key, code) in Keys)
            {
                if (key == k)
                {
                    AddOnce(frame.KeysPressed, code);
                }
            }
        }
        foreach (var (key, code) in Keys)
        {
            if (RL.IsKeyPressed(key))
            {
                AddOnce(frame.KeysPressed, code);
            }
            if (RL.IsKeyDown(key))
            {
                AddOnce(frame.KeysHeld, code);
            }
        }
        frame.CloseRequested = RaylibWindow.CloseRequested;
        frame.Focused = RaylibWindow.Focused;
    }

    private static void AddOnce(List<KeyCode> list, KeyCode code)
    {
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] == code)
            {
                return;
            }
        }
        list.Add(code);
    }
}
