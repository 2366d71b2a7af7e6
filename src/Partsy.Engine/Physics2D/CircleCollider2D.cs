using System.Numerics;
using Partsy.Engine.Maths;
using Partsy.Engine.Scene;

namespace Partsy.Engine.Physics2D;

/// <summary>A circle around the offset. It stays round under uneven scale: its radius grows with the larger axis.</summary>
public sealed class CircleCollider2D : Collider2D
{
    public float Radius
    {
        get => _radius;
        set => WorldChanges.Set(ref _radius, value);
    }

    private float _radius = 0.5f;

    /// <summary>The radius in world units.</summary>
    public float WorldRadius
    {
        get
        {
            var s = Transform.LossyScale;
            return Radius * MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Y));
        }
    }

    /// <summary>The centre in world units.</summary>
    public Vector2 WorldCenter => Transform.TransformPoint(Offset);

    public override bool OverlapPoint(Vector2 worldPoint)
    {
        if (IsDestroyed)
        {
            return false;
        }
        float r = WorldRadius;
        return Vector2.DistanceSquared(worldPoint, WorldCenter) <= r * r;
    }

    public override Rect Bounds
    {
        get
        {
            var c = WorldCenter;
            float r = WorldRadius;
            return new Rect(c.X - r, c.Y - r, r * 2, r * 2);
        }
    }

    protected override bool ContainsLocal(Vector2 local) => local.LengthSquared() <= Radius * Radius;

    protected override Rect LocalBounds => new(-Radius, -Radius, Radius * 2, Radius * 2);
}
