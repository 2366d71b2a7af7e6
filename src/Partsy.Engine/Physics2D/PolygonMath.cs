/*
 * Does the stateless geometry for polygon colliders. A polygon is a list of points whose last one
 * joins back to the first, so the start need not be repeated. Contains asks OnSegment about each
 * edge before counting crossings, and DistanceToOutline takes the smallest DistanceToSegment.
 */
using System.Numerics;
using Partsy.Engine.Maths;

namespace Partsy.Engine.Physics2D;

/// <summary>Pure point-in-polygon helpers.</summary>
public static class PolygonMath
{
    /// <summary>
    /// True when the point lies inside the closed polygon or on its outline. Self-crossing outlines use the even-odd
    /// rule.
    /// </summary>
    public static bool Contains(ReadOnlySpan<Vector2> poly, Vector2 p)
    {
        int n = poly.Length;
        if (n < 3)
        {
            return false;
        }
        bool inside = false;
        // j trails i by one and starts at the last point, so the closing edge comes first.
        for (int i = 0, j = n - 1; i < n; j = i++)
        {
            var a = poly[i];
            var b = poly[j];
            if (OnSegment(a, b, p))
            {
                return true;
            }
            // Treating a point level with p as not above counts a shared corner consistently, and
            // skips horizontal edges, which would divide by zero below.
            if ((a.Y > p.Y) != (b.Y > p.Y))
            {
                float x = a.X + (p.Y - a.Y) * (b.X - a.X) / (b.Y - a.Y);
                // Counts only crossings to the right of p. In a square from 0 to 1, the centre
                // crosses just the edge at x = 1 and is inside.
                if (p.X < x)
                {
                    inside = !inside;
                }
            }
        }
        return inside;
    }

    /// <summary>The distance from the point to the nearest edge of the closed polygon; infinity without edges.</summary>
    public static float DistanceToOutline(ReadOnlySpan<Vector2> poly, Vector2 p)
    {
        int n = poly.Length;
        float best = float.PositiveInfinity;
        for (int i = 0, j = n - 1; i < n; j = i++)
        {
            best = MathF.Min(best, DistanceToSegment(poly[j], poly[i], p));
        }
        return best;
    }

    public static float DistanceToSegment(Vector2 a, Vector2 b, Vector2 p)
    {
        var ab = b - a;
        float len2 = ab.LengthSquared();
        // Clamping keeps the nearest point on the segment: from (0,0) to (4,0), p (7,4) gives
        // 1.75, cut to 1, and distance 5. A zero-length segment measures to a.
        float t = len2 > 0 ? Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0f, 1f) : 0f;
        return Vector2.Distance(p, a + ab * t);
    }

    public static Rect BoundsOf(ReadOnlySpan<Vector2> points)
    {
        if (points.Length == 0)
        {
            return default;
        }
        float minX = points[0].X, minY = points[0].Y, maxX = minX, maxY = minY;
        for (int i = 1; i < points.Length; i++)
        {
            var q = points[i];
            minX = MathF.Min(minX, q.X);
            minY = MathF.Min(minY, q.Y);
            maxX = MathF.Max(maxX, q.X);
            maxY = MathF.Max(maxY, q.Y);
        }
        return Rect.MinMax(minX, minY, maxX, maxY);
    }

    private static bool OnSegment(Vector2 a, Vector2 b, Vector2 p)
    {
        const float eps = 1e-5f;
        var ab = b - a;
        var ap = p - a;
        float cross = ab.X * ap.Y - ab.Y * ap.X;
        float len = ab.Length();
        // The cross product is the distance from the line times the edge length, so the tolerance
        // scales with length, but not below length 1.
        if (MathF.Abs(cross) > eps * MathF.Max(len, 1f))
        {
            return false;
        }
        float dot = Vector2.Dot(ap, ab);
        // The dot product runs from 0 at a to the squared length at b; outside that range p is on
        // the line but past an end.
        return dot >= -eps && dot <= ab.LengthSquared() + eps;
    }
}
