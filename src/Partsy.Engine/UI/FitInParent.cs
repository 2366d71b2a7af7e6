using System.Numerics;
using Partsy.Engine.Scene;

namespace Partsy.Engine.UI;

/// <summary>
/// Shrinks an element evenly so that it fits inside its parent's rectangle with a margin, and leaves it at its own
/// size when it fits: a window laid out for a wide screen stays whole in a narrow or tall one. Checked when enabled
/// and whenever the parent's size or its own changes (a resized screen re-lays the canvas).
/// </summary>
public sealed class FitInParent : Behaviour
{
    private Vector2 _room = new(-1, -1), _size;

    /// <summary>Share of the parent's width and height the element may take (1 = up to the edges).</summary>
    public float Fill { get; set; } = 0.96f;

    /// <summary>How far the element's content reaches out of its rectangle on each side (a close button on its corner), its own units.</summary>
    public float Overhang { get; set; }

    /// <summary>The scale that fits a <paramref name="size"/> inside a <paramref name="room"/>: at most 1.</summary>
    public static float ScaleFor(Vector2 size, Vector2 room, float fill)
    {
        float s = 1f;
        if (size.X > 0 && room.X > 0)
        {
            s = MathF.Min(s, room.X * fill / size.X);
        }
        if (size.Y > 0 && room.Y > 0)
        {
            s = MathF.Min(s, room.Y * fill / size.Y);
        }
        return s;
    }

    protected override void OnEnable()
    {
        _room = new Vector2(-1, -1);
        Apply();
    }

    protected override void LateUpdate() => Apply();

    private void Apply()
    {
        if (Transform is not RectTransform rt || rt.Parent is not RectTransform parent)
        {
            return;
        }
        Vector2 room = parent.Size, size = rt.Size;
        if (room == _room && size == _size)
        {
            return;
        }
        _room = room;
        _size = size;
        float s = ScaleFor(size + new Vector2(2 * Overhang), room, Fill);
        rt.LocalScale = new Vector3(s, s, rt.LocalScale.Z);
    }
}
