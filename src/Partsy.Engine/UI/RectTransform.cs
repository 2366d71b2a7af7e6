using System.Numerics;
using Partsy.Engine.Maths;
using Partsy.Engine.Scene;

namespace Partsy.Engine.UI;

public enum RectAxis
{
    Horizontal,
    Vertical,
}

/// <summary>
/// A transform with a layout rectangle. Its anchors (0..1 of the parent's rectangle) fix a reference point or area;
/// <see cref="AnchoredPosition"/> places the pivot relative to that point and <see cref="SizeDelta"/> adds to the
/// anchored area's size. Units are canvas units; y grows upwards. Changing anchors, pivot or size keeps the anchored
/// position and size of this element and of its children; re-parenting without keeping the world position keeps
/// them too.
/// </summary>
public sealed class RectTransform : Transform
{
    private Vector2 _anchorMin = new(0.5f);
    private Vector2 _anchorMax = new(0.5f);
    private Vector2 _pivot = new(0.5f);
    private Vector2 _sizeDelta = new(100f);

    // Anchored position kept across a change of shape or parent.
    private Vector2 _kept;

    // The size worked out last, valid while the world's change count stays at _sizeChanges.
    private Vector2 _size;
    private int _sizeChanges;
    private bool _sizeKept;

    public Vector2 AnchorMin
    {
        get => _anchorMin;
        set
        {
            if (_anchorMin != value)
            {
                BeginShapeChange();
                _anchorMin = value;
                EndShapeChange();
            }
        }
    }

    public Vector2 AnchorMax
    {
        get => _anchorMax;
        set
        {
            if (_anchorMax != value)
            {
                BeginShapeChange();
                _anchorMax = value;
                EndShapeChange();
            }
        }
    }

    /// <summary>The point the element is placed, rotated and scaled about, 0..1 of its own rectangle.</summary>
    public Vector2 Pivot
    {
        get => _pivot;
        set
        {
            if (_pivot != value)
            {
                BeginShapeChange();
                _pivot = value;
                EndShapeChange();
            }
        }
    }

    /// <summary>The size minus the size of the anchored area of the parent.</summary>
    public Vector2 SizeDelta
    {
        get => _sizeDelta;
        set
        {
            if (_sizeDelta != value)
            {
                BeginShapeChange();
                _sizeDelta = value;
                EndShapeChange();
            }
        }
    }

    /// <summary>The pivot's position relative to the anchor reference point.</summary>
    public Vector2 AnchoredPosition
    {
        get
        {
            var l = LocalPosition;
            return new Vector2(l.X, l.Y) - AnchorReference();
        }
        set
        {
            var r = AnchorReference();
            LocalPosition = new Vector3(r.X + value.X, r.Y + value.Y, LocalPosition.Z);
        }
    }

    /// <summary>The lower-left corner relative to the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => AnchoredPosition - _sizeDelta * _pivot;
        set
        {
            var offset = value - OffsetMin;
            BeginShapeChange();
            _sizeDelta -= offset;
            _kept += offset * (Vector2.One - _pivot);
            EndShapeChange();
        }
    }

    /// <summary>The upper-right corner relative to the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => AnchoredPosition + _sizeDelta * (Vector2.One - _pivot);
        set
        {
            var offset = value - OffsetMax;
            BeginShapeChange();
            _sizeDelta += offset;
            _kept += offset * _pivot;
            EndShapeChange();
        }
    }

    /// <summary>The rectangle in local units, relative to the pivot.</summary>
    public Rect Rect
    {
        get
        {
            var size = Size;
            return new Rect(-_pivot.X * size.X, -_pivot.Y * size.Y, size.X, size.Y);
        }
    }

    /// <summary>Width and height in local units.</summary>
    public Vector2 Size
    {
        get
        {
            // The size hangs on the sizes up the chain: it is kept while nothing changed anywhere, so the draws and
            // hit tests of a still canvas do not walk up to its root for every element.
            int changes = WorldChanges.Count;
            if (!_sizeKept || _sizeChanges != changes)
            {
                _size = ParentSize * (_anchorMax - _anchorMin) + _sizeDelta;
                _sizeChanges = changes;
                _sizeKept = true;
            }
            return _size;
        }
    }

    /// <summary>Sets the size along one axis, keeping the anchors.</summary>
    public void SetSizeWithCurrentAnchors(RectAxis axis, float size)
    {
        var parent = ParentSize;
        var d = _sizeDelta;
        if (axis == RectAxis.Horizontal)
        {
            d.X = size - parent.X * (_anchorMax.X - _anchorMin.X);
        }
        else
        {
            d.Y = size - parent.Y * (_anchorMax.Y - _anchorMin.Y);
        }
        SizeDelta = d;
    }

    /// <summary>Anchors to the parent's whole rectangle with no margins.</summary>
    public void Stretch()
    {
        BeginShapeChange();
        _anchorMin = Vector2.Zero;
        _anchorMax = Vector2.One;
        _sizeDelta = Vector2.Zero;
        _kept = Vector2.Zero;
        EndShapeChange();
    }

    /// <summary>The four corners in world space: lower-left, upper-left, upper-right, lower-right.</summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        if (corners.Length < 4)
        {
            throw new ArgumentException("four corners are needed", nameof(corners));
        }
        var r = Rect;
        corners[0] = TransformPoint(new Vector3(r.XMin, r.YMin, 0));
        corners[1] = TransformPoint(new Vector3(r.XMin, r.YMax, 0));
        corners[2] = TransformPoint(new Vector3(r.XMax, r.YMax, 0));
        corners[3] = TransformPoint(new Vector3(r.XMax, r.YMin, 0));
    }

    /// <summary>The four corners in screen pixels (y down): lower-left, upper-left, upper-right, lower-right.</summary>
    public void GetScreenCorners(Span<Vector2> corners)
    {
        if (corners.Length < 4)
        {
            throw new ArgumentException("four corners are needed", nameof(corners));
        }
        var a = ScreenAffine();
        var r = Rect;
        corners[0] = a.Apply(r.XMin, r.YMin);
        corners[1] = a.Apply(r.XMin, r.YMax);
        corners[2] = a.Apply(r.XMax, r.YMax);
        corners[3] = a.Apply(r.XMax, r.YMin);
    }

    /// <summary>The screen rectangle covered by the element, in pixels with y down (X, Y is the top-left corner).</summary>
    public Rect ScreenRect
    {
        get
        {
            Span<Vector2> c = stackalloc Vector2[4];
            GetScreenCorners(c);
            float minX = MathF.Min(MathF.Min(c[0].X, c[1].X), MathF.Min(c[2].X, c[3].X));
            float minY = MathF.Min(MathF.Min(c[0].Y, c[1].Y), MathF.Min(c[2].Y, c[3].Y));
            float maxX = MathF.Max(MathF.Max(c[0].X, c[1].X), MathF.Max(c[2].X, c[3].X));
            float maxY = MathF.Max(MathF.Max(c[0].Y, c[1].Y), MathF.Max(c[2].Y, c[3].Y));
            return Rect.MinMax(minX, minY, maxX, maxY);
        }
    }

    /// <summary>A screen point (pixels, y down) in this element's local units; false when it cannot be mapped.</summary>
    public bool ScreenToLocal(Vector2 screen, out Vector2 local) => ScreenAffine().TryInverse(screen, out local);

    /// <summary>A local point of this element in screen pixels (y down).</summary>
    public Vector2 LocalToScreen(Vector2 local) => ScreenAffine().Apply(local);

    /// <summary>True when the screen point (pixels, y down) lies inside the rectangle.</summary>
    public bool ContainsScreenPoint(Vector2 screen)
        => ScreenToLocal(screen, out var local) && Contains(Rect, local);

    internal static bool Contains(Rect r, Vector2 p) => p.X >= r.XMin && p.X <= r.XMax && p.Y >= r.YMin && p.Y <= r.YMax;

    /// <summary>The canvas this element is drawn by (the outermost canvas above it), or null.</summary>
    public Canvas? RootCanvas
    {
        get
        {
            Canvas? found = null;
            for (Transform? t = this; t is not null; t = t.Parent)
            {
                var c = t.GameObject.GetComponent<Canvas>();
                if (c is not null)
                {
                    found = c;
                }
            }
            return found;
        }
    }

    internal UiAffine ScreenAffine() => AffineOf(this, RootCanvas);

    internal static UiAffine AffineOf(Transform t, Canvas? canvas)
        => t.Parent is null ? Canvas.WorldToScreen(canvas).Then(t) : AffineOf(t.Parent, canvas).Then(t);

    private Vector2 ParentSize => Parent is RectTransform p ? p.Size : Vector2.Zero;

    private bool Stretched => _anchorMin != _anchorMax;

    /// <summary>The point the anchored position is measured from, in the parent's local units.</summary>
    private Vector2 AnchorReference()
    {
        if (Parent is not RectTransform p)
        {
            return Vector2.Zero;
        }
        var pr = p.Rect;
        var a = _anchorMin + (_anchorMax - _anchorMin) * _pivot;
        return pr.Min + pr.Size * a;
    }

    private void BeginShapeChange()
    {
        _kept = AnchoredPosition;
        KeepChildren(this);
    }

    private void EndShapeChange()
    {
        // The shape changed: sizes kept below and here are stale before the children are placed again.
        WorldChanges.Moved(this);
        PlaceAt(_kept);
        RestoreChildren(this);
        MarkChanged();
    }

    private void PlaceAt(Vector2 anchored)
    {
        var r = AnchorReference();
        LocalPosition = new Vector3(r.X + anchored.X, r.Y + anchored.Y, LocalPosition.Z);
    }

    private static void KeepChildren(Transform t)
    {
        var children = t.Children;
        for (int i = 0; i < children.Count; i++)
        {
            if (children[i] is RectTransform rt)
            {
                rt._kept = rt.AnchoredPosition;
                if (rt.Stretched)
                {
                    KeepChildren(rt);
                }
            }
        }
    }

    private static void RestoreChildren(Transform t)
    {
        var children = t.Children;
        for (int i = 0; i < children.Count; i++)
        {
            if (children[i] is RectTransform rt)
            {
                rt.PlaceAt(rt._kept);
                if (rt.Stretched)
                {
                    RestoreChildren(rt);
                }
            }
        }
    }

    /// <summary>
    /// Replacing a plain transform: its local x and y become the anchored position, so an object made under a
    /// layout parent and then given a layout rectangle sits at its anchors.
    /// </summary>
    internal override void CopyFrom(Transform other)
    {
        base.CopyFrom(other);
        var l = LocalPosition;
        PlaceAt(new Vector2(l.X, l.Y));
    }

    internal override void ResetAfterShallowCopy()
    {
        base.ResetAfterShallowCopy();
        _sizeKept = false;
    }

    internal override void BeforeParentChange()
    {
        _kept = AnchoredPosition;
        if (Stretched)
        {
            KeepChildren(this);
        }
    }

    internal override void AfterParentChange(bool worldPositionStays)
    {
        if (!worldPositionStays)
        {
            PlaceAt(_kept);
        }
        if (Stretched)
        {
            RestoreChildren(this);
        }
    }
}
