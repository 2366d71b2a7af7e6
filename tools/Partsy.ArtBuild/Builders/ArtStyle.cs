using SkiaSharp;

namespace Partsy.ArtBuild.Builders;

/// <summary>The look shared by every built sprite.</summary>
public static class ArtStyle
{
    /// <summary>Width of the dark rounded outline around each part, in pixels.</summary>
    public const float OutlineWidth = 3.5f;

    /// <summary>Transparent pixels kept around a part's outline.</summary>
    public const int Margin = 3;

    public static readonly SKColor Ink = new(0x2d, 0x23, 0x4a);

    public static readonly SKColor SilhouetteFill = new(0x6c, 0x7f, 0xb8, 0x70);

    public static readonly SKColor SilhouetteEdge = new(0x4a, 0x5c, 0x94, 0xb0);

    public static readonly SKColor SilhouetteDash = new(0xff, 0xff, 0xff, 0xe0);

    /// <summary>The shape grown outwards by <paramref name="width"/> with round joins; holes shrink but stay holes.</summary>
    public static SKPath Grow(SKPath shape, float width)
    {
        using var paint = new SKPaint
        {
            Style = SKPaintStyle.Stroke,
            StrokeWidth = width * 2,
            StrokeJoin = SKStrokeJoin.Round,
            StrokeCap = SKStrokeCap.Round,
            IsAntialias = true,
        };
        using var rim = paint.GetFillPath(shape) ?? new SKPath();
        return shape.Op(rim, SKPathOp.Union) ?? new SKPath(shape);
    }

    /// <summary>Draws a bitmap into a destination rectangle with smooth, mip-mapped sampling.</summary>
    public static void DrawBitmap(SKCanvas canvas, SKBitmap bitmap, SKRect dest, SKPaint? paint = null)
    {
        using var image = SKImage.FromBitmap(bitmap);
        canvas.DrawImage(image, dest, new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Linear), paint);
    }

    public static SKColor Parse(string hex) => SKColor.TryParse(hex, out var c) ? c : SKColors.Magenta;
}
