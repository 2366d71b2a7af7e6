using System.Numerics;
using Partsy.Engine.Rendering;

namespace Partsy.Engine.Input;

/// <summary>
/// The primary pointer (the mouse, or the first touch): position in screen pixels with y down, held state and the
/// press and release edges of the current frame. Updated once per frame by <see cref="InputSystem"/>.
/// </summary>
public static class Pointer
{
    /// <summary>True once a device or a script has reported a pointer position.</summary>
    public static bool HasPosition { get; private set; }

    /// <summary>Screen pixels, y down.</summary>
    public static Vector2 Position { get; private set; }

    /// <summary>Screen pixels, y up (from the lower screen edge).</summary>
    public static Vector2 PositionYUp => new(Position.X, Graphics.Backend.ScreenHeight - Position.Y);

    /// <summary>Movement since the previous frame in pixels, y down.</summary>
    public static Vector2 Delta { get; private set; }

    /// <summary>Where the current (or last) press began, y down.</summary>
    public static Vector2 PressPosition { get; private set; }

    public static bool Held { get; private set; }

    /// <summary>True on the frame the pointer went down.</summary>
    public static bool Pressed { get; private set; }

    /// <summary>True on the frame the pointer went up.</summary>
    public static bool Released { get; private set; }

    /// <summary>
    /// True when this frame's release came before its press (the pointer was let go and pressed again between two
    /// frames): the old press ends before the new one begins.
    /// </summary>
    public static bool ReleasedBeforePressed { get; private set; }

    /// <summary>Touches on the screen: 1 while the pointer is held, else 0.</summary>
    public static int TouchCount => Held ? 1 : 0;

    /// <summary>Wheel movement of the frame (notches, positive away from the user).</summary>
    public static float Wheel { get; private set; }

    /// <summary>The pointer in world units through the main camera (depth 0); zero without a camera.</summary>
    public static Vector3 WorldPosition
    {
        get
        {
            var cam = Camera.Main;
            return cam is null ? Vector3.Zero : cam.ScreenToWorldPoint(Position);
        }
    }

    /// <summary>The world point of the pointer, when there is a camera to convert through.</summary>
    public static bool TryGetWorldPosition(out Vector2 world)
    {
        var cam = Camera.Main;
        if (cam is null || !HasPosition)
        {
            world = default;
            return false;
        }
        var w = cam.ScreenToWorldPoint(Position);
        world = new Vector2(w.X, w.Y);
        return true;
    }

    internal static void Update(InputFrame frame)
    {
        bool held = frame.HasPointer && frame.PointerHeld;
        var pos = frame.HasPointer ? frame.Pointer : Position;
        Delta = HasPosition && frame.HasPointer ? pos - Position : Vector2.Zero;
        HasPosition |= frame.HasPointer;
        Position = pos;
        FoldEdges(frame, held);
        Held = held;
        Wheel = frame.Wheel;
        if (Pressed)
        {
            PressPosition = pos;
        }
    }

    /// <summary>
    /// Derives the frame's press and release from the button's reported changes, then from the change of its state, so
    /// that a press and release between two frames still count as both.
    /// </summary>
    private static void FoldEdges(InputFrame frame, bool held)
    {
        bool down = Held;
        bool pressed = false, released = false, releasedFirst = false;
        if (frame.HasPointer)
        {
            foreach (var edge in frame.PointerEdges)
            {
                if (edge && !down)
                {
                    pressed = true;
                    releasedFirst = released;
                }
                else if (!edge && down)
                {
                    released = true;
                }
                down = edge;
            }
        }
        if (held && !down)
        {
            releasedFirst = released || releasedFirst;
            pressed = true;
        }
        else if (!held && down)
        {
            released = true;
        }
        Pressed = pressed;
        Released = released;
        ReleasedBeforePressed = pressed && released && releasedFirst;
    }

    internal static void Reset()
    {
        ReleasedBeforePressed = false;
        HasPosition = false;
        Position = Vector2.Zero;
        Delta = Vector2.Zero;
        PressPosition = Vector2.Zero;
        Held = false;
        Pressed = false;
        Released = false;
        Wheel = 0;
    }
}
