using System.Numerics;
using SkiaSharp;

namespace Partsy.ArtBuild.Geometry;

/// <summary>Turns a vector shape into a few simple closed polygons: curves flattened, holes dropped, points thinned.</summary>
public static class PathOutline
{
    /// <summary>
    /// Outer rings of <paramref name="shape"/> in its own coordinates. Rings enclosing less than
    /// <paramref name="minArea"/> square units are dropped as specks.
    /// </summary>
    public static List<List<Vector2>> Rings(SKPath shape, float step, float tolerance, int maxPoints, float minArea)
    {
        using var simple = shape.Simplify() ?? new SKPath(shape);
        var rings = new List<List<Vector2>>();
        using var measure = new SKPathMeasure(simple, true, 1f);
        do
        {
            var length = measure.Length;
            if (length < step)
            {
                continue;
            }
            var n = Math.Max(8, (int)MathF.Ceiling(length / step));
            var ring = new List<Vector2>(n);
            for (var i = 0; i < n; i++)
            {
                var p = measure.GetPosition(length * i / n);
                ring.Add(new Vector2(p.X, p.Y));
            }
            if (MathF.Abs(Polyline.SignedArea(ring)) >= minArea)
            {
                rings.Add(ring);
            }
        }
        while (measure.NextContour());

        var outer = Polyline.OuterRings(rings);
        var result = new List<List<Vector2>>(outer.Count);
        foreach (var ring in outer)
        {
            result.Add(Polyline.SimplifyClosed(ring, tolerance, maxPoints));
        }
        return result;
    }
}
