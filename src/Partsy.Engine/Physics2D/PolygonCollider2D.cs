/*
 * Keeps outlines and their bounding boxes in two parallel lists, where entry i of one belongs to
 * entry i of the other. PathCount and SetPath change both lists together, and points go in and out
 * as copies, so a caller cannot move a point without its box being recomputed. The base class
 * takes world points into local space and calls ContainsLocal, LocalDistance and LocalBounds,
 * which combine the results of all paths.
 */
using System.Numerics;
using Partsy.Engine.Maths;
using Partsy.Engine.Scene;

namespace Partsy.Engine.Physics2D;

/// <summary>
/// One or more closed outlines in local space. A point is inside when it lies inside an odd number of paths
/// (even-odd rule), so a path inside another cuts a hole.
/// </summary>
public sealed class PolygonCollider2D : Collider2D
{
    private List<Vector2[]> _paths = new() { new[] { new Vector2(-0.5f, -0.5f), new Vector2(0.5f, -0.5f), new Vector2(0.5f, 0.5f), new Vector2(-0.5f, 0.5f) } };
    private List<Rect> _pathBounds = new() { new Rect(-0.5f, -0.5f, 1, 1) };

    /// <summary>Number of paths; growing adds empty paths, shrinking drops the last ones.</summary>
    public int PathCount
    {
        get => _paths.Count;
        set
        {
            if (value < 0)
            {
                throw new ArgumentOutOfRangeException(nameof(value));
            }
            WorldChanges.Bump();
            while (_paths.Count > value)
            {
                _paths.RemoveAt(_paths.Count - 1);
                _pathBounds.RemoveAt(_pathBounds.Count - 1);
            }
            while (_paths.Count < value)
            {
                _paths.Add(Array.Empty<Vector2>());
                // The zero box can let the local origin through the box test, but
                // PolygonMath.Contains rejects paths of fewer than three points.
                _pathBounds.Add(default);
            }
        }
    }

    /// <summary>The first path.</summary>
    public Vector2[] Points
    {
        get => _paths.Count > 0 ? GetPath(0) : Array.Empty<Vector2>();
        set
        {
            // Drops every path after the first, holes included, before the new outline goes in.
            PathCount = 1;
            SetPath(0, value);
        }
    }

    public int TotalPointCount
    {
        get
        {
            int n = 0;
            foreach (var p in _paths)
            {
                n += p.Length;
            }
            return n;
        }
    }

    /// <summary>A copy of a path's points.</summary>
    public Vector2[] GetPath(int index) => (Vector2[])_paths[index].Clone();

    /// <summary>Sets a path from a copy of the points; the path count grows when the index is past the end.</summary>
    public void SetPath(int index, ReadOnlySpan<Vector2> points)
    {
        if (index < 0)
        {
            throw new ArgumentOutOfRangeException(nameof(index));
        }
        if (index >= _paths.Count)
        {
            // Skipped indices become empty paths: setting index 3 on a collider with one path
            // leaves 1 and 2 empty.
            PathCount = index + 1;
        }
        _paths[index] = points.ToArray();
        _pathBounds[index] = PolygonMath.BoundsOf(points);
        WorldChanges.Bump();
    }

    /// <summary>
    /// A null array converts to an empty span, so it empties the path instead of throwing.
    /// </summary>
    public void SetPath(int index, Vector2[] points) => SetPath(index, (ReadOnlySpan<Vector2>)points);

    protected override bool ContainsLocal(Vector2 local)
    {
        bool inside = false;
        for (int i = 0; i < _paths.Count; i++)
        {
            var b = _pathBounds[i];
            // Skips the walk over the edges for distant points. The box has no slack, so the edge
            // tolerance in PolygonMath applies only within it.
            if (local.X < b.XMin || local.X > b.XMax || local.Y < b.YMin || local.Y > b.YMax)
            {
                continue;
            }
            if (PolygonMath.Contains(_paths[i], local))
            {
                // A point in an outline and its hole flips twice and ends outside; an island in
                // the hole flips it back inside.
                inside = !inside;
            }
        }
        return inside;
    }

    /// <summary>
    /// Measures to the nearest edge of any path, so a point in a hole gets its distance to the
    /// hole's rim. The result is infinity when no path has points.
    /// </summary>
    protected override float LocalDistance(Vector2 local)
    {
        float best = float.PositiveInfinity;
        foreach (var path in _paths)
        {
            best = MathF.Min(best, PolygonMath.DistanceToOutline(path, local));
        }
        return best;
    }

    protected override Rect LocalBounds
    {
        get
        {
            bool any = false;
            float minX = 0, minY = 0, maxX = 0, maxY = 0;
            for (int i = 0; i < _paths.Count; i++)
            {
                // An empty path's zero box would stretch the result to the origin: a shape from x
                // 5 to 6 would report 0 to 6.
                if (_paths[i].Length == 0)
                {
                    continue;
                }
                var b = _pathBounds[i];
                if (!any)
                {
                    (minX, minY, maxX, maxY) = (b.XMin, b.YMin, b.XMax, b.YMax);
                    any = true;
                }
                else
                {
                    minX = MathF.Min(minX, b.XMin);
                    minY = MathF.Min(minY, b.YMin);
                    maxX = MathF.Max(maxX, b.XMax);
                    maxY = MathF.Max(maxY, b.YMax);
                }
            }
            // With no points at all, the base Bounds turns this default into a zero-size box at
            // the object's position.
            return any ? Rect.MinMax(minX, minY, maxX, maxY) : default;
        }
    }

    /// <summary>
    /// Gives this collider its own lists and point arrays, so later edits do not reach another
    /// collider holding the earlier ones.
    /// </summary>
    protected override void OnCloned(CloneMap map)
    {
        base.OnCloned(map);
        var paths = new List<Vector2[]>(_paths.Count);
        foreach (var p in _paths)
        {
            paths.Add((Vector2[])p.Clone());
        }
        _paths = paths;
        _pathBounds = new List<Rect>(_pathBounds);
    }
}
