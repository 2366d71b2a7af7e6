using Partsy.Engine.Rendering;

namespace Partsy.Animation;

/// <summary>
/// How a tiled strip covers the camera's view: the visible width, the tile's size, the tiles needed to cover the
/// width, and the strip's drawn width (one tile more than that).
/// </summary>
public readonly record struct StripGeometry(float W, float Tile, float TileH, int N, float S, float Cx, float Cy)
{
    public static StripGeometry Of(float halfHeight, float pixelWidth, float pixelHeight, float cx, float cy, Sprite sprite)
    {
        float w = 2 * halfHeight * (pixelHeight == 0 ? 1 : pixelWidth / pixelHeight);
        float tile = sprite.PixelRect.Width / sprite.PixelsPerUnit;
        float tileH = sprite.PixelRect.Height / sprite.PixelsPerUnit;
        int n = tile > 0 ? (int)MathF.Ceiling(w / tile) : 1;
        return new StripGeometry(w, tile, tileH, n, (n + 1) * tile, cx, cy);
    }

    /// <summary>The geometry through the main camera; sets the strip renderer's drawn size.</summary>
    public static StripGeometry Apply(SpriteRenderer strip)
    {
        var cam = Camera.Main;
        var sprite = strip.Sprite!;
        StripGeometry g;
        if (cam is null)
        {
            g = Of(5f, Graphics.Backend.ScreenWidth, Graphics.Backend.ScreenHeight, 0, 0, sprite);
        }
        else
        {
            var p = cam.Transform.Position;
            g = Of(cam.OrthographicSize, cam.PixelWidth, cam.PixelHeight, p.X, p.Y, sprite);
        }
        strip.DrawMode = SpriteDrawMode.Tiled;
        strip.Size = new System.Numerics.Vector2(g.S, g.TileH);
        return g;
    }
}
