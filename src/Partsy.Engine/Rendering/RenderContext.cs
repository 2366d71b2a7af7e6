using System.Numerics;
using Partsy.Engine.Maths;
using Partsy.Engine.Scene;

namespace Partsy.Engine.Rendering;

/// <summary>
/// What a renderable needs while it draws: the surface and its view, and helpers that turn sprites and text into
/// draw commands. Every helper submits through <see cref="Graphics"/> and allocates nothing.
/// </summary>
public sealed class RenderContext
{
    /// <summary>Most tiles one tiled sprite draws; a larger area is cut off (and reported once).</summary>
    public const int MaxTiles = 16384;

    private static bool _reportedTiles;

    /// <summary>Size of the surface being drawn, in pixels.</summary>
    public int ScreenWidth { get; internal set; }

    public int ScreenHeight { get; internal set; }

    /// <summary>The camera of the world pass; null while screen-space renderables draw.</summary>
    public Camera? Camera { get; internal set; }

    /// <summary>World-to-pixel mapping of the current pass.</summary>
    public RenderView View { get; internal set; }

    internal void Begin(int width, int height, Camera? camera)
    {
        ScreenWidth = width;
        ScreenHeight = height;
        Camera = camera;
        View = camera is null ? new RenderView(Vector2.Zero, 0, width, height) : RenderView.Of(camera, width, height);
    }

    // ---------- world sprites ----------

    /// <summary>Draws a sprite with a transform's world position, rotation and lossy scale.</summary>
    public void DrawSprite(Sprite? sprite, Transform transform, Color color, bool flipX = false, bool flipY = false)
    {
        var p = transform.Position;
        var s = transform.LossyScale;
        DrawSpriteCore(sprite, new Vector2(p.X, p.Y), transform.Rotation, new Vector2(s.X, s.Y), color, flipX, flipY, false, default);
    }

    /// <summary>Draws a sprite repeated over an area of <paramref name="size"/> local units laid out around its pivot.</summary>
    public void DrawSpriteTiled(Sprite? sprite, Transform transform, Vector2 size, Color color, bool flipX = false, bool flipY = false)
    {
        var p = transform.Position;
        var s = transform.LossyScale;
        DrawSpriteCore(sprite, new Vector2(p.X, p.Y), transform.Rotation, new Vector2(s.X, s.Y), color, flipX, flipY, true, size);
    }

    /// <summary>
    /// Draws a sprite with its pivot at a world position, rotated counterclockwise by degrees and scaled; a negative
    /// scale mirrors like a flip.
    /// </summary>
    public void DrawSprite(Sprite? sprite, Vector2 position, float rotationDeg, Vector2 scale, Color color, bool flipX = false, bool flipY = false)
        => DrawSpriteCore(sprite, position, rotationDeg, scale, color, flipX, flipY, false, default);

    public void DrawSpriteTiled(Sprite? sprite, Vector2 position, float rotationDeg, Vector2 scale, Vector2 size, Color color, bool flipX = false, bool flipY = false)
        => DrawSpriteCore(sprite, position, rotationDeg, scale, color, flipX, flipY, true, size);

    private void DrawSpriteCore(Sprite? sprite, Vector2 position, float rotationDeg, Vector2 scale, Color color,
        bool flipX, bool flipY, bool tiled, Vector2 size)
    {
        if (!Usable(sprite) || color.A <= 0)
        {
            return;
        }
        float upp = View.UnitsPerPixel;
        if (upp <= 0)
        {
            return;
        }
        // Pixels per local unit along each axis; mirroring comes from flips and negative scales alike.
        float kx = MathF.Abs(scale.X) / upp, ky = MathF.Abs(scale.Y) / upp;
        if (kx == 0 || ky == 0)
        {
            return;
        }
        bool mx = flipX ^ (scale.X < 0);
        bool my = flipY ^ (scale.Y < 0);
        var at = View.WorldToScreen(position);
        var (r, g, b, a) = color.ToBytes();
        var cmd = new DrawCommand
        {
            TextureId = sprite!.Texture.Id,
            DstX = at.X,
            DstY = at.Y,
            Rotation = -rotationDeg,
            R = r,
            G = g,
            B = b,
            A = a,
        };
        var px = sprite.PixelRect;
        float w = px.Width / sprite.PixelsPerUnit, h = px.Height / sprite.PixelsPerUnit;
        var pivot = sprite.Pivot;
        if (!tiled)
        {
            Quad(ref cmd, px.X, px.Y, px.Width, px.Height, -pivot.X * w, (1 - pivot.X) * w, -pivot.Y * h, (1 - pivot.Y) * h, mx, my, kx, ky);
            return;
        }
        if (size.X <= 0 || size.Y <= 0 || w <= 0 || h <= 0)
        {
            return;
        }
        float x0 = -pivot.X * size.X, x1 = x0 + size.X;
        float y0 = -pivot.Y * size.Y, y1 = y0 + size.Y;
        // A hair of tolerance so that an area of exactly n tiles does not get a sliver of an n+1-th.
        int nx = (int)MathF.Ceiling(size.X / w - 1e-4f), ny = (int)MathF.Ceiling(size.Y / h - 1e-4f);
        if ((long)nx * ny > MaxTiles)
        {
            if (!_reportedTiles)
            {
                _reportedTiles = true;
                Diagnostics.Debug.LogWarning($"Tiled sprite '{sprite.Name}' needs {(long)nx * ny} tiles; drawing {MaxTiles} at most");
            }
            nx = Math.Min(nx, MaxTiles);
            ny = Math.Min(ny, Math.Max(1, MaxTiles / nx));
        }
        // Tiles run from the area's lower-left corner; the last column and the top row are cut to fit.
        for (int j = 0; j < ny; j++)
        {
            float ty0 = y0 + j * h;
            float ty1 = MathF.Min(ty0 + h, y1);
            float fy = (ty1 - ty0) / h;
            // A cut tile keeps the sprite's lower part: its source starts lower down in the texture.
            float srcH = px.Height * fy;
            float srcY = px.Y + px.Height - srcH;
            for (int i = 0; i < nx; i++)
            {
                float tx0 = x0 + i * w;
                float tx1 = MathF.Min(tx0 + w, x1);
                float srcW = px.Width * (tx1 - tx0) / w;
                Quad(ref cmd, px.X, srcY, srcW, srcH, tx0, tx1, ty0, ty1, mx, my, kx, ky);
            }
        }
    }

    /// <summary>
    /// Submits one quad covering the local rectangle [x0,x1]×[y0,y1] (units around the pivot, y up), mirrored as
    /// asked, with the command's destination point at the pivot so that rotation turns about it.
    /// </summary>
    private static void Quad(ref DrawCommand cmd, float srcX, float srcY, float srcW, float srcH,
        float x0, float x1, float y0, float y1, bool mx, bool my, float kx, float ky)
    {
        if (mx)
        {
            (x0, x1) = (-x1, -x0);
            srcW = -srcW;
        }
        if (my)
        {
            (y0, y1) = (-y1, -y0);
            srcH = -srcH;
        }
        cmd.SrcX = srcX;
        cmd.SrcY = srcY;
        cmd.SrcW = srcW;
        cmd.SrcH = srcH;
        cmd.DstW = (x1 - x0) * kx;
        cmd.DstH = (y1 - y0) * ky;
        cmd.OriginX = -x0 * kx;
        cmd.OriginY = y1 * ky;
        Graphics.Submit(cmd);
    }

    // ---------- screen drawing ----------

    /// <summary>
    /// Draws a sprite's region into a pixel rectangle (x, y is its top-left corner, y down), rotated
    /// counterclockwise about the rectangle's centre. A negative width or height mirrors the picture.
    /// </summary>
    public void DrawSpriteScreen(Sprite? sprite, Rect screenRectYDown, Color color, float rotationDeg = 0)
        => DrawSpriteScreen(sprite, screenRectYDown, color, rotationDeg, new Vector2(0.5f, 0.5f));

    /// <summary>As above, rotating about <paramref name="origin01"/> (0..1 across the rectangle from its top-left).</summary>
    public void DrawSpriteScreen(Sprite? sprite, Rect screenRectYDown, Color color, float rotationDeg, Vector2 origin01)
    {
        if (!Usable(sprite))
        {
            return;
        }
        DrawTextureScreen(sprite!.Texture, sprite.PixelRect, screenRectYDown, color, rotationDeg, origin01);
    }

    /// <summary>Draws a region of a texture (pixels, y from the top row) into a pixel rectangle.</summary>
    public void DrawTextureScreen(Texture? texture, Rect sourcePixels, Rect screenRectYDown, Color color, float rotationDeg, Vector2 origin01)
    {
        if (texture is null || texture.Released || color.A <= 0 || screenRectYDown.Width == 0 || screenRectYDown.Height == 0)
        {
            return;
        }
        float w = MathF.Abs(screenRectYDown.Width), h = MathF.Abs(screenRectYDown.Height);
        float left = screenRectYDown.Width < 0 ? screenRectYDown.X - w : screenRectYDown.X;
        float top = screenRectYDown.Height < 0 ? screenRectYDown.Y - h : screenRectYDown.Y;
        var (r, g, b, a) = color.ToBytes();
        var cmd = new DrawCommand
        {
            TextureId = texture.Id,
            SrcX = sourcePixels.X,
            SrcY = sourcePixels.Y,
            SrcW = screenRectYDown.Width < 0 ? -sourcePixels.Width : sourcePixels.Width,
            SrcH = screenRectYDown.Height < 0 ? -sourcePixels.Height : sourcePixels.Height,
            DstX = left + origin01.X * w,
            DstY = top + origin01.Y * h,
            DstW = w,
            DstH = h,
            OriginX = origin01.X * w,
            OriginY = origin01.Y * h,
            Rotation = -rotationDeg,
            R = r,
            G = g,
            B = b,
            A = a,
        };
        Graphics.Submit(cmd);
    }

    /// <summary>Fills a pixel rectangle with a colour.</summary>
    public void FillScreenRect(Rect screenRectYDown, Color color)
    {
        if (color.A <= 0)
        {
            return;
        }
        Graphics.FillRect(screenRectYDown.X, screenRectYDown.Y, screenRectYDown.Width, screenRectYDown.Height, color);
    }

    /// <summary>Draws text with its top-left corner at (x, y); size is the line height in pixels.</summary>
    public void DrawTextScreen(FontHandle? font, string? text, float x, float y, float size, Color color)
    {
        if (string.IsNullOrEmpty(text) || color.A <= 0 || size <= 0)
        {
            return;
        }
        Graphics.SubmitText(font, Utf8Cache.Get(text), x, y, size, color);
    }

    /// <summary>Draws UTF-8 text already in bytes (formatted numbers, cut lines).</summary>
    public void DrawTextScreen(FontHandle? font, ReadOnlySpan<byte> utf8, float x, float y, float size, Color color)
    {
        if (utf8.IsEmpty || color.A <= 0 || size <= 0)
        {
            return;
        }
        Graphics.SubmitText(font, utf8, x, y, size, color);
    }

    /// <summary>Width and height of a text in pixels, as the backend's font lays it out.</summary>
    public Vector2 MeasureText(FontHandle? font, string? text, float size)
        => string.IsNullOrEmpty(text) ? new Vector2(0, size) : Graphics.Backend.MeasureText(font, text, size);

    private static bool Usable(Sprite? sprite)
        => sprite is not null && !sprite.Texture.Released && sprite.PixelRect.Width > 0 && sprite.PixelRect.Height > 0 && sprite.PixelsPerUnit > 0;
}
