using SkiaSharp;
using Svg.Skia;
using Shim = ShimSkiaSharp;

namespace Partsy.ArtBuild.Svg;

/// <summary>
/// A piece of SVG turned into a drawable picture and the union of its filled and stroked shapes,
/// both in the canvas pixels of the source document.
/// </summary>
public sealed class VectorArt : IDisposable
{
    private readonly SKSvg _svg;

    private VectorArt(SKSvg svg, SKPicture picture, SKPath shape)
    {
        _svg = svg;
        Picture = picture;
        Shape = shape;
    }

    public SKPicture Picture { get; }

    /// <summary>Union of everything the piece paints; empty when it paints nothing.</summary>
    public SKPath Shape { get; }

    public static VectorArt FromText(string file, string svgText, bool withShape = true)
    {
        var svg = new SKSvg();
        var picture = svg.FromSvg(svgText) ?? throw new ArtException(file, "SVG did not render");
        var model = svg.Model ?? throw new ArtException(file, "SVG has no drawing model");
        var shape = withShape ? ShapeOf(model, new SkiaModel(new SKSvgSettings())) : new SKPath();
        return new VectorArt(svg, picture, shape);
    }

    public void Dispose()
    {
        Shape.Dispose();
        _svg.Dispose();
    }

    private static SKPath ShapeOf(Shim.SKPicture model, SkiaModel convert)
    {
        var union = new SKPath.OpBuilder();
        var any = false;
        Walk(model, SKMatrix.Identity, convert, union, ref any);
        var result = new SKPath();
        if (any && !union.Resolve(result))
        {
            result.Reset();
        }
        return result;
    }

    private static void Walk(Shim.SKPicture model, SKMatrix baseMatrix, SkiaModel convert, SKPath.OpBuilder union, ref bool any)
    {
        var current = baseMatrix;
        var stack = new Stack<SKMatrix>();
        foreach (var cmd in model.Commands ?? [])
        {
            switch (cmd)
            {
                case Shim.SaveCanvasCommand:
                case Shim.SaveLayerCanvasCommand:
                    stack.Push(current);
                    break;
                case Shim.RestoreCanvasCommand:
                    current = stack.Count > 0 ? stack.Pop() : baseMatrix;
                    break;
                case Shim.SetMatrixCanvasCommand set:
                    current = baseMatrix.PreConcat(convert.ToSKMatrix(set.TotalMatrix));
                    break;
                case Shim.DrawPictureCanvasCommand pic when pic.Picture is not null:
                    Walk(pic.Picture, current, convert, union, ref any);
                    break;
                case Shim.DrawPathCanvasCommand draw when draw.Path is not null && draw.Paint is not null:
                    if (!Paints(draw.Paint))
                    {
                        break;
                    }
                    using (var path = convert.ToSKPath(draw.Path))
                    {
                        var filled = draw.Paint.Style == Shim.SKPaintStyle.Fill ? new SKPath(path) : FillPathOf(convert, draw.Paint, path);
                        filled.Transform(current);
                        union.Add(filled, SKPathOp.Union);
                        any = true;
                    }
                    break;
            }
        }
    }

    private static SKPath FillPathOf(SkiaModel convert, Shim.SKPaint paint, SKPath path)
    {
        using var sk = convert.ToSKPaint(paint);
        return sk?.GetFillPath(path) ?? new SKPath();
    }

    private static bool Paints(Shim.SKPaint paint)
    {
        if (paint.Shader is not null)
        {
            return true;
        }
        return paint.Color is { } c && c.Alpha > 8;
    }
}
