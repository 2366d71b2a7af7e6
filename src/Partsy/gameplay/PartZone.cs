using System.Numerics;
using Partsy.Engine.Maths;
using Partsy.Engine.Scene;

namespace Partsy.Gameplay;

/// <summary>
/// A rectangle of the screen (world units) into which one part may be scattered. It stretches from its anchor (the
/// node's position) along <see cref="_direction"/> by <see cref="_size"/>, where a size of 0 reaches the screen edge,
/// less <see cref="_margin"/> on the right and at the top. Rectangles that must stay free cut it back.
/// </summary>
public sealed class PartZone : Component
{
    public Vector2 _direction = Vector2.One;
    public Vector2 _size;
    public Vector2 _margin;

    // The definition as designed, before the first cut made the zone a fixed rectangle: a new screen shape lays the
    // zone out again from it.
    private (Vector2 Anchor, Vector2 Direction, Vector2 Size)? _designed;

    /// <summary>The zone's rectangle now, through the main camera.</summary>
    public Rect GetZone() => GetZone(ZoneView.Main);

    public Rect GetZone(ZoneView view)
    {
        var p = Transform.Position;
        return Compute(new Vector2(p.X, p.Y), _direction, _size, _margin, view);
    }

    /// <summary>The rectangle of a zone definition seen through a view.</summary>
    public static Rect Compute(Vector2 anchor, Vector2 direction, Vector2 size, Vector2 margin, ZoneView view)
    {
        var v = view.Size;
        float sx = size.X != 0 ? size.X : v.X / 2 - MathF.Abs(view.Center.X - anchor.X);
        float sy = size.Y != 0 ? size.Y : v.Y / 2 - MathF.Abs(view.Center.Y - anchor.Y);
        float ex = sx * MathF.Abs(direction.X);
        float ey = sy * MathF.Abs(direction.Y);
        float ox = anchor.X - (direction.X < 0 ? sx : 0);
        float oy = anchor.Y - (direction.Y < 0 ? sy : 0);
        return new Rect(ox, oy, ex - margin.X, ey - margin.Y);
    }

    public void IntersectionSolution(Rect[] ignoreZones) => IntersectionSolution(ignoreZones, ZoneView.Main);

    /// <summary>Cuts the zone back wherever one of the rectangles overlaps it, one rectangle after the other.</summary>
    public void IntersectionSolution(Rect[] ignoreZones, ZoneView view)
    {
        foreach (var b in ignoreZones)
        {
            if (ZoneCut.Cut(GetZone(view), b, _size, out var cut))
            {
                var p = Transform.Position;
                _designed ??= (new Vector2(p.X, p.Y), _direction, _size);
                MoveZone(cut);
            }
        }
    }

    /// <summary>
    /// The zone's rectangle laid out afresh from its designed definition for a view, cut back from the rectangles that
    /// must stay free; the zone itself is left as it is.
    /// </summary>
    public Rect ZoneFor(ZoneView view, Rect[] ignoreZones)
    {
        var p = Transform.Position;
        var (anchor, direction, size) = _designed ?? (new Vector2(p.X, p.Y), _direction, _size);
        var r = Compute(anchor, direction, size, _margin, view);
        foreach (var b in ignoreZones)
        {
            if (ZoneCut.Cut(r, b, size, out var cut))
            {
                r = cut;
                size = new Vector2(cut.Width, cut.Height);
            }
        }
        return r;
    }

    /// <summary>Makes the zone a fixed rectangle: anchored at its lower-left corner, stretching up and right.</summary>
    public void MoveZone(Rect newRect)
    {
        _size = new Vector2(newRect.Width, newRect.Height);
        Transform.Position = new Vector3(newRect.XMin, newRect.YMin, 0);
        _direction = Vector2.One;
    }
}
