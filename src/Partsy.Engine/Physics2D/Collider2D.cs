using System.Numerics;
using Partsy.Engine.Maths;
using Partsy.Engine.Scene;

namespace Partsy.Engine.Physics2D;

/// <summary>
/// A 2D area on an object for point hit tests and pointer events. Shapes are in the object's local space and follow
/// its transform (position, rotation about z, scale) through the whole parent chain.
/// </summary>
public abstract class Collider2D : Behaviour
{
    /// <summary>Marks the collider as a trigger; point tests and pointer events treat triggers like any other area.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set => WorldChanges.Set(ref _isTrigger, value);
    }

    private bool _isTrigger;

    /// <summary>
    /// How far beside its shape, in screen pixels, a press still reaches this collider when it hits no shape at all
    /// (0: only the shape). The nearest such collider takes the press, so a generous reach never takes a press from
    /// a neighbour that lies closer.
    /// </summary>
    public float GrabMargin
    {
        get => _grabMargin;
        set => WorldChanges.Set(ref _grabMargin, value);
    }

    private float _grabMargin;

    /// <summary>Shift of the shape in local units.</summary>
    public Vector2 Offset
    {
        get => _offset;
        set => WorldChanges.Set(ref _offset, value);
    }

    private Vector2 _offset;

    internal override bool CatchesPointer => true;

    /// <summary>True when the world point lies inside the shape (edges count as inside).</summary>
    public virtual bool OverlapPoint(Vector2 worldPoint)
    {
        if (IsDestroyed)
        {
            return false;
        }
        var local = Transform.InverseTransformPoint(worldPoint) - Offset;
        return ContainsLocal(local);
    }

    /// <summary>World distance from the point to the shape: 0 inside, else to its outline through the object's scale.</summary>
    public float Distance(Vector2 worldPoint)
    {
        var local = Transform.InverseTransformPoint(worldPoint) - Offset;
        if (ContainsLocal(local))
        {
            return 0;
        }
        var scale = Transform.LossyScale;
        return LocalDistance(local) * MathF.Min(MathF.Abs(scale.X), MathF.Abs(scale.Y));
    }

    /// <summary>Distance in local space from a point outside the shape to its outline; the box's by default.</summary>
    protected virtual float LocalDistance(Vector2 local)
    {
        var b = LocalBounds;
        float dx = MathF.Max(0, MathF.Max(b.XMin - local.X, local.X - b.XMax));
        float dy = MathF.Max(0, MathF.Max(b.YMin - local.Y, local.Y - b.YMax));
        return MathF.Sqrt(dx * dx + dy * dy);
    }

    /// <summary>The world-space axis-aligned box around the shape.</summary>
    public virtual Rect Bounds
    {
        get
        {
            var local = LocalBounds;
            if (local.Width <= 0 && local.Height <= 0 && local.X == 0 && local.Y == 0)
            {
                var p = Transform.Position;
                return new Rect(p.X, p.Y, 0, 0);
            }
            var t = Transform;
            var a = t.TransformPoint(local.Min + Offset);
            var b = t.TransformPoint(new Vector2(local.XMax, local.YMin) + Offset);
            var c = t.TransformPoint(local.Max + Offset);
            var d = t.TransformPoint(new Vector2(local.XMin, local.YMax) + Offset);
            float minX = MathF.Min(MathF.Min(a.X, b.X), MathF.Min(c.X, d.X));
            float minY = MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(c.Y, d.Y));
            float maxX = MathF.Max(MathF.Max(a.X, b.X), MathF.Max(c.X, d.X));
            float maxY = MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(c.Y, d.Y));
            return Rect.MinMax(minX, minY, maxX, maxY);
        }
    }

    /// <summary>Point test in local space, the offset already taken off.</summary>
    protected abstract bool ContainsLocal(Vector2 local);

    /// <summary>The shape's box in local space, without the offset.</summary>
    protected abstract Rect LocalBounds { get; }

    protected override void OnEnable() => Physics2D.Register(this);

    protected override void OnDisable() => Physics2D.Unregister(this);

    protected override void OnDestroy() => Physics2D.Unregister(this);
}
