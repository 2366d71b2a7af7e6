using Partsy.Engine.Scene;

namespace Partsy.Engine.Input;

/// <summary>Takes each frame's raw input: pointer state, keys, focus, and the event system's routing.</summary>
public static class InputSystem
{
    public static InputFrame Last { get; private set; } = new();

    /// <summary>Called by the frame loop at the start of every frame.</summary>
    public static void Process(InputFrame frame)
    {
        if (Scenes.Loading)
        {
            // A scene change under way takes no taps or drags: a held pointer counts as let go.
            frame.PointerHeld = false;
            frame.PointerEdges.Clear();
            frame.Wheel = 0;
        }
        Last = frame;
        Pointer.Update(frame);
        if (InputState.Update(frame))
        {
            World.Current.ApplicationFocus(frame.Focused);
        }
        EventSystem.Process();
    }

    public static void Reset()
    {
        Last = new InputFrame();
        Pointer.Reset();
        InputState.Reset();
        EventSystem.Reset();
    }
}
