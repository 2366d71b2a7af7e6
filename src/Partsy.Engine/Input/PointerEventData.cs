using System.Numerics;
using Partsy.Engine.Rendering;
using Partsy.Engine.Scene;

namespace Partsy.Engine.Input;

public enum PointerButton
{
    Left,
    Right,
    Middle,
}

/// <summary>
/// The state of the pointer as the event system hands it to handlers. Positions are screen pixels with y down.
/// One instance is reused for every event.
/// </summary>
public sealed class PointerEventData
{
    public Vector2 Position { get; internal set; }

    /// <summary>Where the current press began.</summary>
    public Vector2 PressPosition { get; internal set; }

    /// <summary>Movement since the previous frame in pixels, y down.</summary>
    public Vector2 Delta { get; internal set; }

    /// <summary>Movement since the previous frame in pixels, y up.</summary>
    public Vector2 DeltaYUp => new(Delta.X, -Delta.Y);

    public PointerButton Button { get; internal set; } = PointerButton.Left;

    /// <summary>The object that took the press (the one with the press or click handler).</summary>
    public GameObject? PointerPress { get; internal set; }

    /// <summary>The object the press actually hit.</summary>
    public GameObject? RawPointerPress { get; internal set; }

    /// <summary>The object that takes the drag events of this press.</summary>
    public GameObject? PointerDrag { get; internal set; }

    /// <summary>The object under the pointer this frame.</summary>
    public GameObject? PointerCurrentRaycast { get; internal set; }

    /// <summary>The object the pointer is over, as reported by enter and exit.</summary>
    public GameObject? PointerEnter { get; internal set; }

    public bool Dragging { get; internal set; }

    /// <summary>True until a drag handled by another object takes the press away.</summary>
    public bool EligibleForClick { get; internal set; }

    /// <summary>
    /// When false (set by a potential-drag handler such as a slider) the drag begins with the first movement
    /// instead of after the drag threshold.
    /// </summary>
    public bool UseDragThreshold { get; set; } = true;

    /// <summary>True when the object under the pointer is a user-interface element.</summary>
    public bool OverUI { get; internal set; }

    /// <summary>The pointer in world units through the main camera (depth 0).</summary>
    public Vector3 WorldPosition
    {
        get
        {
            var cam = Camera.Main;
            return cam is null ? Vector3.Zero : cam.ScreenToWorldPoint(Position);
        }
    }

    public bool IsPointerMoving => Delta.LengthSquared() > 0;

    internal void Clear()
    {
        Position = default;
        PressPosition = default;
        Delta = default;
        PointerPress = null;
        RawPointerPress = null;
        PointerDrag = null;
        PointerCurrentRaycast = null;
        PointerEnter = null;
        Dragging = false;
        EligibleForClick = false;
        UseDragThreshold = true;
        OverUI = false;
    }
}
