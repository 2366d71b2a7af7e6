using System.Numerics;
using Partsy.Engine.Maths;
using Partsy.Engine.Rendering;

namespace Partsy.Engine.UI;

public enum ImageType
{
    /// <summary>The sprite stretched over the rectangle.</summary>
    Simple,

    /// <summary>Nine-slice: the sprite's borders keep their size, the middle stretches.</summary>
    Sliced,

    /// <summary>The sprite repeated at its own size from the lower-left corner, cut at the far edges.</summary>
    Tiled,

    /// <summary>Only <see cref="Image.FillAmount"/> of the sprite is shown, from the fill origin.</summary>
    Filled,
}

public enum FillMethod
{
    Horizontal,
    Vertical,
}

/// <summary>Draws a sprite in the element's rectangle; without a sprite it fills the rectangle with its colour.</summary>
public class Image : Graphic
{
    private const int MaxTiles = 4096;

    private float _fillAmount = 1f;

    /// <summary>The sprite shown when no override is set.</summary>
    public Sprite? Sprite { get; set; }

    /// <summary>Shown instead of <see cref="Sprite"/> while set (controls use it for their state pictures).</summary>
    public Sprite? OverrideSprite
    {
        get => OverrideOrNull ?? Sprite;
        set => OverrideOrNull = value;
    }

    internal Sprite? OverrideOrNull { get; set; }

    /// <summary>The sprite being drawn.</summary>
    public Sprite? ActiveSprite => OverrideOrNull ?? Sprite;

    public ImageType Type { get; set; } = ImageType.Simple;

    /// <summary>Fits the sprite inside the rectangle keeping its proportions (simple and filled images).</summary>
    public bool PreserveAspect { get; set; }

    /// <summary>Draws the middle of a sliced image.</summary>
    public bool FillCenter { get; set; } = true;

    public FillMethod FillMethod { get; set; } = FillMethod.Horizontal;

    /// <summary>0: fill from the left (or bottom); 1: from the right (or top).</summary>
    public int FillOrigin { get; set; }

    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Divides the sprite's pixels per unit, making borders and tiles larger.</summary>
    public float PixelsPerUnitMultiplier { get; set; } = 1f;

    /// <summary>Sizes the element to the sprite's pixel size (in canvas units) and anchors it to a point.</summary>
    public void SetNativeSize()
    {
        var s = ActiveSprite;
        if (s is null)
        {
            return;
        }
        float k = CanvasUnitsPerSpritePixel(s, Canvas);
        var rt = RectTransform;
        rt.AnchorMax = rt.AnchorMin;
        rt.SizeDelta = new Vector2(s.PixelRect.Width * k, s.PixelRect.Height * k);
    }

    private float CanvasUnitsPerSpritePixel(Sprite s, Canvas? canvas)
    {
        float refPpu = canvas?.ReferencePixelsPerUnit ?? 100f;
        float ppu = s.PixelsPerUnit * (PixelsPerUnitMultiplier > 0 ? PixelsPerUnitMultiplier : 1f);
        return ppu > 0 ? refPpu / ppu : 1f;
    }

    internal override void Draw(in UiAffine a, Canvas canvas)
    {
        var s = ActiveSprite;
        var r = RectTransform.Rect;
        var color = DrawColor;
        switch (Type)
        {
            case ImageType.Sliced when s is not null && s.Border != Vector4.Zero:
                DrawSliced(a, r, s, CanvasUnitsPerSpritePixel(s, canvas), color);
                break;
            case ImageType.Tiled when s is not null:
                DrawTiled(a, r, s, CanvasUnitsPerSpritePixel(s, canvas), color);
                break;
            case ImageType.Filled:
                DrawFilled(a, Fit(r, s), s, color);
                break;
            default:
                UiDraw.Sprite(a, Fit(r, s), s, color);
                break;
        }
    }

    private Rect Fit(Rect r, Sprite? s)
    {
        if (!PreserveAspect || s is null || s.PixelRect.Height <= 0 || r.Height <= 0)
        {
            return r;
        }
        float spriteRatio = s.PixelRect.Width / s.PixelRect.Height;
        float rectRatio = r.Width / r.Height;
        var pivot = RectTransform.Pivot;
        if (spriteRatio > rectRatio)
        {
            float h = r.Width / spriteRatio;
            return new Rect(r.X, r.Y + (r.Height - h) * pivot.Y, r.Width, h);
        }
        float w = r.Height * spriteRatio;
        return new Rect(r.X + (r.Width - w) * pivot.X, r.Y, w, r.Height);
    }

    private void DrawFilled(in UiAffine a, Rect r, Sprite? s, Color color)
    {
        float f = _fillAmount;
        if (f <= 0)
        {
            return;
        }
        float pw = s?.PixelRect.Width ?? 1, ph = s?.PixelRect.Height ?? 1;
        float x0 = r.XMin, x1 = r.XMax, y0 = r.YMin, y1 = r.YMax;
        float u0 = 0, u1 = pw, v0 = 0, v1 = ph;
        if (FillMethod == FillMethod.Horizontal)
        {
            if (FillOrigin == 1)
            {
                x0 = x1 - r.Width * f;
                u0 = pw * (1 - f);
            }
            else
            {
                x1 = x0 + r.Width * f;
                u1 = pw * f;
            }
        }
        else if (FillOrigin == 1)
        {
            y0 = y1 - r.Height * f;
            v0 = ph * (1 - f);
        }
        else
        {
            y1 = y0 + r.Height * f;
            v1 = ph * f;
        }
        UiDraw.SpritePart(a, x0, y0, x1, y1, s, u0, v0, u1, v1, color);
    }

    private void DrawSliced(in UiAffine a, Rect r, Sprite s, float k, Color color)
    {
        var b = s.Border; // left, bottom, right, top in sprite pixels
        float pw = s.PixelRect.Width, ph = s.PixelRect.Height;
        float left = b.X * k, bottom = b.Y * k, right = b.Z * k, top = b.W * k;
        // Borders wider than the rectangle shrink in proportion.
        if (left + right > r.Width && left + right > 0)
        {
            float f = r.Width / (left + right);
            left *= f;
            right *= f;
        }
        if (bottom + top > r.Height && bottom + top > 0)
        {
            float f = r.Height / (bottom + top);
            bottom *= f;
            top *= f;
        }
        Span<float> xs = stackalloc float[] { r.XMin, r.XMin + left, r.XMax - right, r.XMax };
        Span<float> ys = stackalloc float[] { r.YMin, r.YMin + bottom, r.YMax - top, r.YMax };
        Span<float> us = stackalloc float[] { 0, b.X, pw - b.Z, pw };
        Span<float> vs = stackalloc float[] { 0, b.Y, ph - b.W, ph };
        for (int j = 0; j < 3; j++)
        {
            for (int i = 0; i < 3; i++)
            {
                if (i == 1 && j == 1 && !FillCenter)
                {
                    continue;
                }
                UiDraw.SpritePart(a, xs[i], ys[j], xs[i + 1], ys[j + 1], s, us[i], vs[j], us[i + 1], vs[j + 1], color);
            }
        }
    }

    private static void DrawTiled(in UiAffine a, Rect r, Sprite s, float k, Color color)
    {
        float pw = s.PixelRect.Width, ph = s.PixelRect.Height;
        float tw = pw * k, th = ph * k;
        if (tw <= 0 || th <= 0 || r.Width <= 0 || r.Height <= 0)
        {
            return;
        }
        if (MathF.Ceiling(r.Width / tw) * MathF.Ceiling(r.Height / th) > MaxTiles)
        {
            UiDraw.Sprite(a, r, s, color);
            return;
        }
        for (float y = r.YMin; y < r.YMax - 1e-4f; y += th)
        {
            float y1 = MathF.Min(y + th, r.YMax);
            float v1 = ph * (y1 - y) / th;
            for (float x = r.XMin; x < r.XMax - 1e-4f; x += tw)
            {
                float x1 = MathF.Min(x + tw, r.XMax);
                float u1 = pw * (x1 - x) / tw;
                UiDraw.SpritePart(a, x, y, x1, y1, s, 0, 0, u1, v1, color);
            }
        }
    }
}
