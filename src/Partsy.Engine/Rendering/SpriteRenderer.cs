using System.Numerics;
using Partsy.Engine.Maths;
using Partsy.Engine.Scene;

namespace Partsy.Engine.Rendering;

/// <summary>
/// Draws a sprite at its object's transform in the world, sorted by sorting layer, order in layer and depth.
/// In tiled mode the sprite repeats over <see cref="Size"/> (local units) laid out around the sprite's pivot.
/// </summary>
public sealed class SpriteRenderer : Component, IRenderable
{
    private string _sortingLayerName = SortingLayers.DefaultName;
    private int _layerValue;
    private int _layerVersion = -1;

    public Sprite? Sprite { get; set; }

    public Color Color { get; set; } = Color.White;

    /// <summary>A hidden renderer stays on its object but draws nothing.</summary>
    public bool Enabled { get; set; } = true;

    public bool FlipX { get; set; }

    public bool FlipY { get; set; }

    public SpriteDrawMode DrawMode { get; set; }

    /// <summary>Area of the tiled mode, in local units.</summary>
    public Vector2 Size { get; set; } = Vector2.One;

    public string SortingLayerName
    {
        get => _sortingLayerName;
        set
        {
            _sortingLayerName = value;
            _layerVersion = -1;
            WorldChanges.Bump();
        }
    }

    public int SortingOrder
    {
        get => _sortingOrder;
        set => WorldChanges.Set(ref _sortingOrder, value);
    }

    private int _sortingOrder;

    public bool ScreenSpace => false;

    public int SortingLayerValue
    {
        get
        {
            // Looked up again only when the name or the project's layer list changes.
            if (_layerVersion != SortingLayers.Version)
            {
                _layerValue = SortingLayers.ValueOf(_sortingLayerName);
                _layerVersion = SortingLayers.Version;
            }
            return _layerValue;
        }
    }

    public float Depth => Transform.Position.Z;

    /// <summary>The world-space box around what the renderer draws; empty (at the position) without a sprite.</summary>
    public Rect Bounds
    {
        get
        {
            var local = LocalRect;
            if (local is not { } lr)
            {
                var p = Transform.Position;
                return new Rect(p.X, p.Y, 0, 0);
            }
            float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
            for (int i = 0; i < 4; i++)
            {
                var corner = new Vector2(i is 0 or 3 ? lr.XMin : lr.XMax, i < 2 ? lr.YMin : lr.YMax);
                var w = Transform.TransformPoint(corner);
                minX = MathF.Min(minX, w.X);
                minY = MathF.Min(minY, w.Y);
                maxX = MathF.Max(maxX, w.X);
                maxY = MathF.Max(maxY, w.Y);
            }
            return Rect.MinMax(minX, minY, maxX, maxY);
        }
    }

    /// <summary>The drawn rectangle in local units around the pivot, flips applied; null without a sprite.</summary>
    private Rect? LocalRect
    {
        get
        {
            var s = Sprite;
            if (s is null || s.PixelsPerUnit <= 0)
            {
                return null;
            }
            var size = DrawMode == SpriteDrawMode.Tiled ? Size : s.WorldSize;
            float x0 = -s.Pivot.X * size.X, y0 = -s.Pivot.Y * size.Y;
            float x1 = x0 + size.X, y1 = y0 + size.Y;
            if (FlipX)
            {
                (x0, x1) = (-x1, -x0);
            }
            if (FlipY)
            {
                (y0, y1) = (-y1, -y0);
            }
            return Rect.MinMax(x0, y0, x1, y1);
        }
    }

    public void Render(RenderContext ctx)
    {
        if (!Enabled)
        {
            return;
        }
        if (DrawMode == SpriteDrawMode.Tiled)
        {
            ctx.DrawSpriteTiled(Sprite, Transform, Size, Color, FlipX, FlipY);
        }
        else
        {
            ctx.DrawSprite(Sprite, Transform, Color, FlipX, FlipY);
        }
    }
}
