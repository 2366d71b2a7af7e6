using System.Numerics;

namespace Partsy.ArtBuild.Geometry;

/// <summary>Pure helpers on closed polygons given as point lists.</summary>
public static class Polyline
{
    /// <summary>Signed area (positive when counter-clockwise in a y-up frame).</summary>
    public static float SignedArea(IReadOnlyList<Vector2> poly)
    {
        double a = 0;
        for (int i = 0, j = poly.Count - 1; i < poly.Count; j = i++)
        {
            a += ((double)poly[j].X * poly[i].Y) - ((double)poly[i].X * poly[j].Y);
        }
        return (float)(a / 2);
    }

    /// <summary>Even-odd point-in-polygon test.</summary>
    public static bool Contains(IReadOnlyList<Vector2> poly, Vector2 p)
    {
        var inside = false;
        for (int i = 0, j = poly.Count - 1; i < poly.Count; j = i++)
        {
            var a = poly[i];
            var b = poly[j];
            if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < ((b.X - a.X) * (p.Y - a.Y) / (b.Y - a.Y)) + a.X)
            {
                inside = !inside;
            }
        }
        return inside;
    }

    /// <summary>
    /// Douglas-Peucker simplification of a closed polygon. The tolerance doubles until the result
    /// has at most <paramref name="maxPoints"/> points; the result keeps only input points.
    /// </summary>
    public static List<Vector2> SimplifyClosed(IReadOnlyList<Vector2> poly, float tolerance, int maxPoints)
    {
        if (poly.Count <= 3)
        {
            return [.. poly];
        }
        var tol = tolerance;
        while (true)
        {
            var result = SimplifyOnce(poly, tol);
            if (result.Count <= maxPoints || tol > 1e6f)
            {
                return result;
            }
            tol *= 1.5f;
        }
    }

    private static List<Vector2> SimplifyOnce(IReadOnlyList<Vector2> poly, float tol)
    {
        // Split the ring at the point farthest from the first one, and simplify both halves as open chains.
        var far = 0;
        var best = -1f;
        for (var i = 1; i < poly.Count; i++)
        {
            var d = Vector2.DistanceSquared(poly[0], poly[i]);
            if (d > best)
            {
                best = d;
                far = i;
            }
        }
        var keep = new bool[poly.Count + 1];
        keep[0] = keep[far] = keep[poly.Count] = true;
        Mark(poly, 0, far, tol, keep);
        Mark(poly, far, poly.Count, tol, keep);
        var result = new List<Vector2>();
        for (var i = 0; i < poly.Count; i++)
        {
            if (keep[i])
            {
                result.Add(poly[i]);
            }
        }
        return result;
    }

    // Index poly.Count stands for poly[0] again, closing the ring.
    private static void Mark(IReadOnlyList<Vector2> poly, int from, int to, float tol, bool[] keep)
    {
        var stack = new Stack<(int, int)>();
        stack.Push((from, to));
        while (stack.Count > 0)
        {
            var (a, b) = stack.Pop();
            if (b - a < 2)
            {
                continue;
            }
            var pa = poly[a % poly.Count];
            var pb = poly[b % poly.Count];
            var idx = -1;
            var max = tol;
            for (var i = a + 1; i < b; i++)
            {
                var d = DistanceToSegment(poly[i], pa, pb);
                if (d > max)
                {
                    max = d;
                    idx = i;
                }
            }
            if (idx >= 0)
            {
                keep[idx] = true;
                stack.Push((a, idx));
                stack.Push((idx, b));
            }
        }
    }

    public static float DistanceToSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        var len2 = ab.LengthSquared();
        if (len2 < 1e-12f)
        {
            return Vector2.Distance(p, a);
        }
        var t = Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0f, 1f);
        return Vector2.Distance(p, a + (ab * t));
    }

    /// <summary>
    /// Keeps the outer boundaries of a set of rings: a ring inside an odd number of others is a hole and is dropped.
    /// </summary>
    public static List<List<Vector2>> OuterRings(IReadOnlyList<List<Vector2>> rings)
    {
        var result = new List<List<Vector2>>();
        for (var i = 0; i < rings.Count; i++)
        {
            var depth = 0;
            for (var j = 0; j < rings.Count; j++)
            {
                if (i != j && Contains(rings[j], rings[i][0]))
                {
                    depth++;
                }
            }
            if (depth % 2 == 0)
            {
                result.Add(rings[i]);
            }
        }
        return result;
    }
}
