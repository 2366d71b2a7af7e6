using System.Numerics;
using Partsy.Engine.Maths;
using Partsy.Engine.Rendering;
using Partsy.Engine.Scene;

namespace Partsy.Animation;

/// <summary>
/// A strip laid out to reach the bottom of the view (water, rails) leaves sky below it in a window taller than the
/// scene was laid out for. Under such a strip in such a window hangs its bottom rows stretched down, one draw, moving
/// with the strip, reaching past the view's bottom.
/// </summary>
public static class StripFill
{
    /// <summary>Texture rows of the strip's bottom that are stretched.</summary>
    public const int Rows = 2;

    /// <summary>How near the view's laid-out bottom a strip's bottom edge must come to count as reaching it.</summary>
    public const float Reach = 0.05f;

    /// <summary>
    /// The fill under <paramref name="strip"/>, or null when the view is no taller than laid out or the strip does not
    /// reach its bottom.
    /// </summary>
    public static SpriteRenderer? Add(SpriteRenderer strip, StripGeometry g)
    {
        var sprite = strip.Sprite!;
        var cam = Camera.Main;
        float setHalf = cam?.HalfHeightSet ?? 5f, viewHalf = cam?.OrthographicSize ?? 5f;
        float bottom = strip.Transform.Position.Y - g.TileH * sprite.Pivot.Y;
        if (viewHalf <= setHalf + Reach || bottom > g.Cy - setHalf + Reach || sprite.PixelRect.Height < Rows)
        {
            return null;
        }
        var px = sprite.PixelRect;
        var slice = new Sprite(sprite.Texture, new Rect(px.X, px.Y + px.Height - Rows, px.Width, Rows), new Vector2(0.5f, 1f),
            sprite.PixelsPerUnit, sprite.Name + "-fill");
        var go = new GameObject(strip.GameObject.Name + "-fill");
        go.Transform.SetParent(strip.Transform, false);
        var fill = go.AddComponent<SpriteRenderer>();
        fill.Sprite = slice;
        fill.Color = strip.Color;
        fill.SortingLayerName = strip.SortingLayerName;
        fill.SortingOrder = strip.SortingOrder;
        // Well past the view's bottom, seen from the strip's lowest point.
        float depth = 2 * viewHalf;
        float sliceH = Rows / sprite.PixelsPerUnit;
        // The slice overlaps the strip by a row, so no seam shows between them.
        go.Transform.LocalPosition = new Vector3((0.5f - sprite.Pivot.X) * g.S, -g.TileH * sprite.Pivot.Y + sliceH / 2, 0);
        go.Transform.LocalScale = new Vector3(g.S / g.Tile, depth / sliceH, 1);
        return fill;
    }
}
