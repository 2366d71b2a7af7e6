/*
 * Renders SVG text to a picture and, on request, works out the area it covers. FromText lets the
 * SVG library build both the picture and a model of recorded drawing commands; ShapeOf then has
 * Walk replay those commands, tracking matrix and clip as a canvas would, and collects each
 * painted path into one union. The instance owns the results until Dispose.
 */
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
        // Callers that only draw pass false to spare the replay; Shape is then empty even though
        // the picture paints something.
        var shape = withShape ? ShapeOf(model, new SkiaModel(new SKSvgSettings())) : new SKPath();
        return new VectorArt(svg, picture, shape);
    }

    /// <summary>
    /// Picture belongs to the SKSvg, so it must not be used after this.
    /// </summary>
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
        // Nothing is resolved when no path was added, and a failed union ends as an empty shape.
        if (any && !union.Resolve(result))
        {
            result.Reset();
        }
        return result;
    }

    /// <summary>
    /// Replays one recorded picture. baseMatrix maps its coordinates to canvas pixels; nested
    /// pictures recurse with the same union, so all of their paths land in one shape.
    /// </summary>
    private static void Walk(Shim.SKPicture model, SKMatrix baseMatrix, SkiaModel convert, SKPath.OpBuilder union, ref bool any)
    {
        // Canvas state as the recorded commands change it: the matrix and the clip (in canvas pixels, null for none).
        var current = baseMatrix;
        SKPath? clip = null;
        var stack = new Stack<(SKMatrix, SKPath?)>();
        foreach (var cmd in model.Commands ?? [])
        {
            switch (cmd)
            {
                case Shim.SaveCanvasCommand:
                case Shim.SaveLayerCanvasCommand:
                    // The clip is copied because Clip and the restore case dispose the current
                    // one; the saved state needs a path of its own.
                    stack.Push((current, clip is null ? null : new SKPath(clip)));
                    break;
                case Shim.RestoreCanvasCommand:
                    // A restore without a matching save falls back to the starting matrix and no
                    // clip.
                    clip?.Dispose();
                    (current, clip) = stack.Count > 0 ? stack.Pop() : (baseMatrix, null);
                    break;
                case Shim.SetMatrixCanvasCommand set:
                    // The recorded matrix is already the total within this picture, so it is
                    // joined to baseMatrix and not to current. With a base shift of 10, totals of
                    // 5 and then 8 give 15 and 18; chaining them would give 23.
                    current = baseMatrix.PreConcat(convert.ToSKMatrix(set.TotalMatrix));
                    break;
                case Shim.ClipPathCanvasCommand cp when cp.ClipPath is not null:
                    clip = Clip(clip, convert.ToSKPath(cp.ClipPath), current, cp.Operation);
                    break;
                case Shim.ClipRectCanvasCommand cr:
                    clip = Clip(clip, RectPath(convert.ToSKRect(cr.Rect)), current, cr.Operation);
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
                        // A stroke is turned into its outline before the transform, so its width
                        // scales with the matrix. The fill is copied because path is disposed at
                        // the end of this block.
                        var filled = draw.Paint.Style == Shim.SKPaintStyle.Fill ? new SKPath(path) : FillPathOf(convert, draw.Paint, path);
                        filled.Transform(current);
                        if (clip is not null)
                        {
                            // Both paths are in canvas pixels by now, so they can be intersected
                            // directly.
                            var cut = filled.Op(clip, SKPathOp.Intersect);
                            filled.Dispose();
                            filled = cut ?? new SKPath();
                        }
                        union.Add(filled, SKPathOp.Union);
                        any = true;
                    }
                    break;
            }
        }
    }

    /// <summary>
    /// Takes over both paths: the old clip and the local one are disposed or returned, so callers
    /// must use only the result. The matrix is applied now, which keeps the clip in place when
    /// later commands change the matrix.
    /// </summary>
    private static SKPath Clip(SKPath? clip, SKPath? local, SKMatrix matrix, Shim.SKClipOperation operation)
    {
        var device = local ?? new SKPath();
        device.Transform(matrix);
        // No clip means the whole canvas, so intersecting with it is just the path itself.
        if (clip is null)
        {
            if (operation == Shim.SKClipOperation.Intersect)
            {
                return device;
            }
            // A difference clip with nothing before it: everything but the path; approximate with a huge rectangle.
            using var all = RectPath(new SKRect(-1e5f, -1e5f, 1e5f, 1e5f));
            var diff = all.Op(device, SKPathOp.Difference) ?? new SKPath();
            device.Dispose();
            return diff;
        }
        // If the path operation fails, the clip becomes empty and hides what is drawn under it.
        var result = clip.Op(device, operation == Shim.SKClipOperation.Intersect ? SKPathOp.Intersect : SKPathOp.Difference) ?? new SKPath();
        clip.Dispose();
        device.Dispose();
        return result;
    }

    private static SKPath RectPath(SKRect rect)
    {
        using var b = new SKPathBuilder();
        b.AddRect(rect, SKPathDirection.Clockwise);
        return b.Detach();
    }

    private static SKPath FillPathOf(SkiaModel convert, Shim.SKPaint paint, SKPath path)
    {
        using var sk = convert.ToSKPaint(paint);
        // Without a paint or an outline the path adds nothing to the union.
        return sk?.GetFillPath(path) ?? new SKPath();
    }

    private static bool Paints(Shim.SKPaint paint)
    {
        // A shader counts as painting whatever the plain colour is.
        if (paint.Shader is not null)
        {
            return true;
        }
        // Nearly invisible colours are left out of the shape: alpha 8 of 255 is ignored, 9 counts,
        // and a missing colour does not paint.
        return paint.Color is { } c && c.Alpha > 8;
    }
}
