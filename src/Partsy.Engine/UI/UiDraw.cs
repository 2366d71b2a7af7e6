using Partsy.Engine.Maths;
using Partsy.Engine.Rendering;

namespace Partsy.Engine.UI;

/// <summary>Turns local rectangles of an element into draw commands in screen pixels (y down).</summary>
internal static class UiDraw
{
    /// <summary>
    /// Draws the local rectangle [x0, x1] × [y0, y1] (y up) with a source rectangle of a texture given in
    /// texture pixels from its top row.
    /// </summary>
    public static void Quad(in UiAffine a, float x0, float y0, float x1, float y1, int textureId,
        float srcX, float srcY, float srcW, float srcH, Color color)
    {
        if (x1 <= x0 || y1 <= y0)
        {
            return;
        }
        var (r, g, b, al) = color.ToBytes();
        if (al == 0)
        {
            return;
        }
        float w = a.ScaleX * (x1 - x0);
        float h = a.ScaleY * (y1 - y0);
        if (w <= 0 || h <= 0)
        {
            return;
        }
        // Screen y points down, so an unmirrored map has a negative determinant: draw from the upper-left corner.
        // A mirrored map is drawn from the lower-left corner with the source flipped upside down.
        float det = a.Ex.X * a.Ey.Y - a.Ey.X * a.Ex.Y;
        bool mirrored = det > 0;
        var corner = mirrored ? a.Apply(x0, y0) : a.Apply(x0, y1);
        float rot = a.Ex.Y == 0 && a.Ex.X > 0 ? 0 : MathF.Atan2(a.Ex.Y, a.Ex.X) * Mathf.Rad2Deg;
        var cmd = new DrawCommand
        {
            TextureId = textureId,
            SrcX = srcX,
            SrcY = srcY,
            SrcW = srcW,
            SrcH = mirrored ? -srcH : srcH,
            DstX = corner.X,
            DstY = corner.Y,
            DstW = w,
            DstH = h,
            OriginX = 0,
            OriginY = 0,
            Rotation = rot,
            R = r,
            G = g,
            B = b,
            A = al,
        };
        Graphics.Submit(cmd);
    }

    /// <summary>
    /// Draws part of a sprite into a local rectangle. (u0, v0)–(u1, v1) are pixels of the sprite's rectangle with v
    /// from its bottom edge; without a sprite the rectangle is filled with the colour.
    /// </summary>
    public static void SpritePart(in UiAffine a, float x0, float y0, float x1, float y1, Sprite? sprite,
        float u0, float v0, float u1, float v1, Color color)
    {
        if (sprite is null)
        {
            Quad(a, x0, y0, x1, y1, 0, 0, 0, 1, 1, color);
            return;
        }
        var pr = sprite.PixelRect;
        Quad(a, x0, y0, x1, y1, sprite.Texture.Id, pr.X + u0, pr.Y + (pr.Height - v1), u1 - u0, v1 - v0, color);
    }

    /// <summary>Draws a whole sprite (or a plain rectangle) stretched over a local rectangle.</summary>
    public static void Sprite(in UiAffine a, Rect r, Sprite? sprite, Color color)
    {
        float w = sprite?.PixelRect.Width ?? 1, h = sprite?.PixelRect.Height ?? 1;
        SpritePart(a, r.XMin, r.YMin, r.XMax, r.YMax, sprite, 0, 0, w, h, color);
    }
}
