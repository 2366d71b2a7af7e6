using System.Numerics;
using Partsy.Engine.Scene;

namespace Partsy.Gameplay;

/// <summary>A polygon outline of a scatter area, kept for level design; the running game does not read it.</summary>
public sealed class PartZonePoligon : Component
{
    public bool _close;
    public float _size = 1f;
    public Vector2 _firstDirection;
    public Vector2 _lastDirection;
    public Vector2[] _pos = [];

    public Vector2[] Pos
    {
        get => _pos;
        set => _pos = value;
    }

    /// <summary>
    /// The crossing point of two lines given by a point and a direction each; false (and the origin) when they are
    /// parallel or do not lie in one plane.
    /// </summary>
    public static bool LineLineIntersection(out Vector3 intersection, Vector3 linePoint1, Vector3 lineVec1, Vector3 linePoint2, Vector3 lineVec2)
    {
        var d = linePoint2 - linePoint1;
        var p = Vector3.Cross(lineVec1, lineVec2);
        var q = Vector3.Cross(d, lineVec2);
        float planar = Vector3.Dot(d, p);
        float len2 = p.LengthSquared();
        if (MathF.Abs(planar) < 0.0001f && len2 > 0.0001f)
        {
            float t = Vector3.Dot(q, p) / len2;
            intersection = linePoint1 + lineVec1 * t;
            return true;
        }
        intersection = Vector3.Zero;
        return false;
    }
}
