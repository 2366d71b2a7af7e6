using System.Numerics;
using Partsy.Engine.Maths;

namespace Partsy.Engine.Rendering;

/// <summary>
/// A rectangle of a texture with a pivot (0..1 from its lower-left corner) and pixels per world unit.
/// <see cref="PixelRect"/> is in texture pixels with y from the top row.
/// </summary>
public sealed class Sprite(Texture texture, Rect pixelRect, Vector2 pivot, float pixelsPerUnit = 100f, string name = "")
{
    public Texture Texture { get; } = texture;
    public Rect PixelRect { get; } = pixelRect;
    public Vector2 Pivot { get; } = pivot;
    public float PixelsPerUnit { get; } = pixelsPerUnit;
    public string Name { get; set; } = name;

    /// <summary>Nine-slice borders in pixels (left, bottom, right, top); zero for none.</summary>
    public Vector4 Border { get; init; }

    /// <summary>Size in world units.</summary>
    public Vector2 WorldSize => new(PixelRect.Width / PixelsPerUnit, PixelRect.Height / PixelsPerUnit);

    /// <summary>Bounds in local world units around the pivot.</summary>
    public Rect LocalBounds
    {
        get
        {
            var s = WorldSize;
            return new Rect(-Pivot.X * s.X, -Pivot.Y * s.Y, s.X, s.Y);
        }
    }

    /// <summary>A sprite over a whole texture with a centred pivot.</summary>
    public static Sprite Create(Texture t, float pixelsPerUnit = 100f, string? name = null)
        => new(t, new Rect(0, 0, t.Width, t.Height), new Vector2(0.5f, 0.5f), pixelsPerUnit, name ?? t.Name);

    public override string ToString() => $"Sprite({Name})";
}
