using System.Numerics;
using Partsy.Engine.Scene;

namespace Partsy.Engine.Physics2D;

/// <summary>Point queries over the enabled colliders on active objects of the current world.</summary>
public static class Physics2D
{
    private static readonly List<Collider2D> Colliders = new();
    private static World? _world;

    /// <summary>Fills <paramref name="results"/> (cleared first) with every live collider containing the point; returns the count.</summary>
    public static int OverlapPointAll(Vector2 worldPoint, List<Collider2D> results)
    {
        results.Clear();
        var list = Live();
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c.IsActiveAndEnabled && c.OverlapPoint(worldPoint))
            {
                results.Add(c);
            }
        }
        return results.Count;
    }

    /// <summary>
    /// The live collider with a grab margin whose shape lies nearest to the point within that margin (screen pixels
    /// of <paramref name="unitsPerPixel"/> world units each), or null. For presses that hit no shape.
    /// </summary>
    public static Collider2D? NearestWithinGrabMargin(Vector2 worldPoint, float unitsPerPixel)
    {
        var list = Live();
        Collider2D? best = null;
        float bestD = float.PositiveInfinity;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c.GrabMargin <= 0 || !c.IsActiveAndEnabled || c.IsDestroyed)
            {
                continue;
            }
            float reach = c.GrabMargin * unitsPerPixel;
            var b = c.Bounds;
            if (worldPoint.X < b.XMin - reach || worldPoint.X > b.XMax + reach || worldPoint.Y < b.YMin - reach || worldPoint.Y > b.YMax + reach)
            {
                continue;
            }
            float d = c.Distance(worldPoint);
            if (d <= reach && d < bestD)
            {
                bestD = d;
                best = c;
            }
        }
        return best;
    }

    /// <summary>The first live collider containing the point, or null.</summary>
    public static Collider2D? OverlapPoint(Vector2 worldPoint)
    {
        var list = Live();
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c.IsActiveAndEnabled && c.OverlapPoint(worldPoint))
            {
                return c;
            }
        }
        return null;
    }

    /// <summary>Enabled colliders on active objects, in the order they were enabled.</summary>
    public static int ColliderCount => Live().Count;

    internal static void Register(Collider2D c)
    {
        var list = Live();
        if (!list.Contains(c))
        {
            list.Add(c);
        }
    }

    internal static void Unregister(Collider2D c)
    {
        if (_world == World.Current)
        {
            Colliders.Remove(c);
        }
    }

    private static List<Collider2D> Live()
    {
        if (_world != World.Current)
        {
            Colliders.Clear();
            _world = World.Current;
        }
        return Colliders;
    }
}
