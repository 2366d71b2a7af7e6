/*
 * Supplies the base collider with a local-space rectangle for its point tests, distances and world
 * bounds.
 */
using System.Numerics;
using Partsy.Engine.Maths;
using Partsy.Engine.Scene;

namespace Partsy.Engine.Physics2D;

/// <summary>A rectangle of <see cref="Size"/> centred on the offset.</summary>
public sealed class BoxCollider2D : Collider2D
{
    public Vector2 Size
    {
        get => _size;
        set => WorldChanges.Set(ref _size, value);
    }

    private Vector2 _size = Vector2.One;

    /// <summary>
    /// Absolute values make a negative size act like its positive twin: a width of -2 still covers
    /// x from -1 to 1.
    /// </summary>
    protected override bool ContainsLocal(Vector2 local)
        => MathF.Abs(local.X) <= MathF.Abs(Size.X) * 0.5f && MathF.Abs(local.Y) <= MathF.Abs(Size.Y) * 0.5f;

    protected override Rect LocalBounds => new(-MathF.Abs(Size.X) * 0.5f, -MathF.Abs(Size.Y) * 0.5f, MathF.Abs(Size.X), MathF.Abs(Size.Y));
}
