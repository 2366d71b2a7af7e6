/*
 * Turns one SVG picture into sprite files, a silhouette and a template JSON, and returns the
 * composed bitmaps for the menu art and contact sheet. Build runs the steps in order: LoadPieces
 * reads the groups, Validate checks them and AssignSpriteSizes sets the sizes that rendering
 * depends on. The Piece objects carry the shared state, with geometry in canvas pixels. Positions
 * become world units by adding the view box origin, dividing by the pixels per unit and negating
 * y. Source art that breaks a rule stops the build with an ArtException.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using Partsy.ArtBuild.Geometry;
using Partsy.ArtBuild.Output;
using Partsy.ArtBuild.Svg;
using SkiaSharp;

namespace Partsy.ArtBuild.Builders;

/// <summary>
/// Builds one picture: a sprite per part and decoration, the silhouette, and the template JSON
/// with assembled positions and grab outlines.
/// </summary>
public static partial class PictureBuilder
{
    /// <summary>
    /// Both limits are inclusive and count draggable parts; decorations are not counted.
    /// </summary>
    public const int MinParts = 4;
    public const int MaxParts = 10;

    /// <summary>Smallest short side of a part in world units, so small fingers can grab it.</summary>
    public const float MinPartSide = 0.6f;

    /// <summary>Largest picture, in world units, that leaves room for scatter zones on a 4:3 screen.</summary>
    public static readonly Vector2 MaxPictureSize = new(7.5f, 5f);

    private const float Ppu = SpriteFiles.PixelsPerUnit;

    /// <summary>
    /// Anchored at both ends, so "part-12" matches but "part-" and "my-part-1" do not. Group 1
    /// later tells parts from decorations.
    /// </summary>
    [GeneratedRegex(@"^(part|deco)-(\d+)$")]
    private static partial Regex PieceId();

    /// <summary>
    /// The returned result owns the assembled and silhouette bitmaps, so the caller disposes it.
    /// The pieces are disposed here, whether or not the build succeeds.
    /// </summary>
    public static PictureResult Build(ArtContext ctx, string pack, string key, string svgPath, PackStyle style)
    {
        var src = ctx.LoadSvg(svgPath);
        // Path bounds are divided by Ppu with no other scale, so any size difference would make
        // the world measurements wrong. The 0.01 allows for float rounding.
        if (MathF.Abs(src.Width - src.ViewBox.Width) > 0.01f || MathF.Abs(src.Height - src.ViewBox.Height) > 0.01f)
        {
            throw new ArtException(svgPath, "width and height must equal the viewBox size (one user unit per pixel)");
        }
        var pieces = LoadPieces(src);
        try
        {
            // Both checks run before the old sprite folder is deleted, so a picture they reject
            // keeps its earlier output.
            Validate(svgPath, pieces);
            AssignSpriteSizes(svgPath, pieces);
            var spriteDir = $"Sprites/Items/{pack}/{key}";
            var outDir = ctx.Asset(spriteDir);
            // Clearing the whole folder stops sprites of removed or renamed pieces from lingering.
            if (Directory.Exists(outDir))
            {
                Directory.Delete(outDir, true);
            }
            var bitmaps = new List<(Piece Piece, SKBitmap Bitmap)>();
            foreach (var p in pieces)
            {
                var bmp = RenderPiece(p);
                var file = Path.Combine(outDir, p.FileName + ".png");
                SpriteFiles.WritePng(file, bmp);
                SpriteFiles.WriteSidecar(file);
                bitmaps.Add((p, bmp));
            }
            var (silhouette, silCentre) = RenderSilhouette(pieces);
            var silFile = Path.Combine(outDir, "silhouette.png");
            SpriteFiles.WritePng(silFile, silhouette);
            SpriteFiles.WriteSidecar(silFile);

            var placed = new List<PlacedStrip>();
            // Also fills placed, which goes into the result so that the contact sheet can draw the
            // same strips.
            var template = Template(src, pack, key, spriteDir, pieces, silCentre, style, ctx, placed);
            SpriteFiles.WriteText(ctx.Asset($"Prefabs/{pack}/{key}.json"), JsonText.Format(template));

            var (assembled, pixelCentre) = Compose(bitmaps);
            // The same mapping as World in Template. With a view box starting at x = -500, canvas
            // x 500 lands on world x 0.
            var assembledCentre = new SKPoint((pixelCentre.X + src.ViewBox.X) / Ppu, -(pixelCentre.Y + src.ViewBox.Y) / Ppu);
            foreach (var (_, bmp) in bitmaps)
            {
                bmp.Dispose();
            }
            return new PictureResult(pack, key, assembled, assembledCentre, silhouette, pieces.Count(p => p.IsPart), placed);
        }
        finally
        {
            foreach (var p in pieces)
            {
                p.Dispose();
            }
        }
    }

    private static List<Piece> LoadPieces(SvgSource src)
    {
        var pieces = new List<Piece>();
        var order = 0;
        foreach (var el in src.TopLevelDrawables().ToList())
        {
            // A missing id becomes an empty string, which fails the pattern and is reported below.
            var id = el.Attribute("id")?.Value ?? "";
            var m = PieceId().Match(id);
            if (!m.Success)
            {
                throw new ArtException(src.Path, $"top-level <{el.Name.LocalName} id=\"{id}\"> is neither part-N nor deco-N");
            }
            var isPart = m.Groups[1].Value == "part";
            // Decorations keep -1: the && below skips parsing for them, so a data-kind on a
            // decoration is not read.
            var kind = -1;
            if (isPart && !int.TryParse(el.Attribute("data-kind")?.Value, NumberStyles.Integer, CultureInfo.InvariantCulture, out kind))
            {
                throw new ArtException(src.Path, $"{id} needs an integer data-kind");
            }
            var wheel = el.Attribute("data-wheel")?.Value;
            if (wheel is not null and not "true" and not "false")
            {
                throw new ArtException(src.Path, $"{id} has data-wheel=\"{wheel}\"; it is \"true\" or \"false\"");
            }
            if (!isPart && wheel == "true")
            {
                throw new ArtException(src.Path, $"{id} is a decoration and cannot be a wheel");
            }
            var art = VectorArt.FromText(src.Path, src.Text(e => e == el));
            // No Piece owns the art yet, so it is disposed here before throwing.
            if (art.Shape.IsEmpty)
            {
                art.Dispose();
                throw new ArtException(src.Path, $"{id} paints nothing");
            }
            // Parts and decorations share one running order, so either may lie over the other. The
            // Piece takes over both the art and the grown path and disposes them.
            pieces.Add(new Piece(id, isPart, kind, order++, art, ArtStyle.Grow(art.Shape, ArtStyle.OutlineWidth), wheel == "true"));
        }
        return pieces;
    }

    private static void Validate(string file, List<Piece> pieces)
    {
        var parts = pieces.Where(p => p.IsPart).ToList();
        if (parts.Count is < MinParts or > MaxParts)
        {
            throw new ArtException(file, $"{parts.Count} parts; a picture has {MinParts} to {MaxParts}");
        }
        // Names become sprite file names, so two groups called "part-1" would both write
        // piece-1.png.
        if (pieces.Select(p => p.Name).Distinct().Count() != pieces.Count)
        {
            throw new ArtException(file, "two groups share an id");
        }
        foreach (var p in parts)
        {
            // Bounds include the dark outline, so the rim counts towards the part's size.
            var shortSide = MathF.Min(p.Bounds.Width, p.Bounds.Height) / Ppu;
            if (shortSide < MinPartSide)
            {
                throw new ArtException(file, $"{p.Name} is {shortSide:0.00} units on its short side; at least {MinPartSide} is needed");
            }
        }
        // Measures parts alone, so decorations may reach beyond the largest picture size.
        var all = Union(parts.Select(p => p.Bounds));
        if (all.Width / Ppu > MaxPictureSize.X + 0.01f || all.Height / Ppu > MaxPictureSize.Y + 0.01f)
        {
            throw new ArtException(file, $"picture is {all.Width / Ppu:0.00} x {all.Height / Ppu:0.00} units; at most {MaxPictureSize.X} x {MaxPictureSize.Y}");
        }
    }

    /// <summary>Every piece of one kind gets the same sprite size, so each fits the others' slots.</summary>
    private static void AssignSpriteSizes(string file, List<Piece> pieces)
    {
        // Parts are grouped by kind number. A decoration is grouped by its own name, which leaves
        // it alone in its group.
        foreach (var group in pieces.GroupBy(p => p.IsPart ? p.Kind.ToString(CultureInfo.InvariantCulture) : p.Name))
        {
            var list = group.ToList();
            var w = list.Max(p => p.Bounds.Width);
            var h = list.Max(p => p.Bounds.Height);
            foreach (var p in list)
            {
                // Up to 2 px of difference from the group's largest is accepted: widths of 200 and
                // 198.5 pass, 200 and 197 do not.
                if (w - p.Bounds.Width > 2f || h - p.Bounds.Height > 2f)
                {
                    throw new ArtException(file, $"{p.Name} has kind {p.Kind} but is not drawn like the other parts of that kind");
                }
                if (p.IsWheel != list[0].IsWheel)
                {
                    throw new ArtException(file, $"{p.Name} has kind {p.Kind} but is marked as a wheel unlike the other parts of that kind");
                }
            }
            // Rounded up, then a margin on both sides: a width of 198.4 gives 199 + 2 * Margin.
            var size = new SKSizeI((int)MathF.Ceiling(w) + (2 * ArtStyle.Margin), (int)MathF.Ceiling(h) + (2 * ArtStyle.Margin));
            foreach (var p in list)
            {
                p.SpriteSize = size;
            }
        }
    }

    private static SKBitmap RenderPiece(Piece p)
    {
        var bmp = SpriteFiles.NewBitmap(p.SpriteSize.Width, p.SpriteSize.Height);
        using var canvas = new SKCanvas(bmp);
        // Puts the piece's centre in the middle of the sprite, which is why the template can use
        // that centre as the sprite's position. A slightly smaller piece of a kind gets its spare
        // room evenly on both sides.
        canvas.Translate((p.SpriteSize.Width / 2f) - p.Centre.X, (p.SpriteSize.Height / 2f) - p.Centre.Y);
        using var ink = new SKPaint { Color = ArtStyle.Ink, IsAntialias = true, Style = SKPaintStyle.Fill };
        // The grown shape is filled first and the art covers its middle, leaving the ink visible
        // as a rim.
        canvas.DrawPath(p.Outlined, ink);
        canvas.DrawPicture(p.Art.Picture);
        return bmp;
    }

    private static (SKBitmap Bitmap, SKPoint Centre) RenderSilhouette(List<Piece> pieces)
    {
        // Decorations are left out, so the silhouette shows just the parts.
        var parts = pieces.Where(p => p.IsPart).ToList();
        var union = new SKPath.OpBuilder();
        foreach (var p in parts)
        {
            // Merging the outlined shapes removes their inner borders, so the edge stroke below
            // follows the outside of the whole picture.
            union.Add(p.Outlined, SKPathOp.Union);
        }
        using var shape = new SKPath();
        union.Resolve(shape);
        var b = shape.TightBounds;
        var pad = ArtStyle.Margin + 2;
        var w = (int)MathF.Ceiling(b.Width) + (2 * pad);
        var h = (int)MathF.Ceiling(b.Height) + (2 * pad);
        var centre = new SKPoint(b.MidX, b.MidY);
        var bmp = SpriteFiles.NewBitmap(w, h);
        using var canvas = new SKCanvas(bmp);
        canvas.Translate((w / 2f) - centre.X, (h / 2f) - centre.Y);
        using (var fill = new SKPaint { Color = ArtStyle.SilhouetteFill, IsAntialias = true })
        {
            canvas.DrawPath(shape, fill);
        }
        using (var edge = new SKPaint { Color = ArtStyle.SilhouetteEdge, IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 3, StrokeJoin = SKStrokeJoin.Round })
        {
            canvas.Save();
            // With the clip, just the inner half of the 3 px stroke shows, so the edge does not
            // widen the silhouette.
            canvas.ClipPath(shape, SKClipOperation.Intersect, true);
            canvas.DrawPath(shape, edge);
            canvas.Restore();
        }
        // The round caps of the 3.5 px stroke lengthen each dash by 1.75 px at both ends, so the 9
        // px gap looks like 5.5 px.
        using var dashEffect = SKPathEffect.CreateDash([12f, 9f], 0);
        using var dash = new SKPaint
        {
            Color = ArtStyle.SilhouetteDash,
            IsAntialias = true,
            Style = SKPaintStyle.Stroke,
            StrokeWidth = 3.5f,
            StrokeCap = SKStrokeCap.Round,
            StrokeJoin = SKStrokeJoin.Round,
            PathEffect = dashEffect,
        };
        foreach (var p in parts)
        {
            // Uses the painted shape without the grown outline, so neighbouring parts show as
            // separate slots inside the merged fill.
            canvas.DrawPath(p.Art.Shape, dash);
        }
        return (bmp, centre);
    }

    private static (SKBitmap Bitmap, SKPoint Centre) Compose(List<(Piece Piece, SKBitmap Bitmap)> bitmaps)
    {
        // Covers the full sprites with their margins, decorations included, so it is larger than
        // the bounds in the template.
        var bounds = Union(bitmaps.Select(x => SKRect.Create(
            x.Piece.Centre.X - (x.Bitmap.Width / 2f), x.Piece.Centre.Y - (x.Bitmap.Height / 2f), x.Bitmap.Width, x.Bitmap.Height)));
        var bmp = SpriteFiles.NewBitmap((int)MathF.Ceiling(bounds.Width), (int)MathF.Ceiling(bounds.Height));
        using var canvas = new SKCanvas(bmp);
        // Later pieces in the document cover earlier ones.
        foreach (var (p, b) in bitmaps.OrderBy(x => x.Piece.Order))
        {
            ArtStyle.DrawBitmap(canvas, b, SKRect.Create(p.Centre.X - (b.Width / 2f) - bounds.Left, p.Centre.Y - (b.Height / 2f) - bounds.Top, b.Width, b.Height));
        }
        // Takes the centre of the bitmap, not of the bounds, since rounding up adds space at the
        // right and bottom. Bounds from 10 with width 100.4 give a 101 px bitmap centred on 60.5,
        // not 60.2.
        return (bmp, new SKPoint(bounds.Left + (bmp.Width / 2f), bounds.Top + (bmp.Height / 2f)));
    }

    private static JsonObject Template(SvgSource src, string pack, string key, string spriteDir, List<Piece> pieces, SKPoint silCentre, PackStyle style, ArtContext ctx, List<PlacedStrip> placed)
    {
        Vector2 World(SKPoint p) => new((p.X + src.ViewBox.X) / Ppu, -(p.Y + src.ViewBox.Y) / Ppu);
        JsonArray Pos(SKPoint p)
        {
            var w = World(p);
            return JsonText.Nums(w.X, w.Y);
        }

        var parts = pieces.Where(p => p.IsPart).ToList();
        var all = Union(parts.Select(p => p.Bounds));
        // Canvas y grows downwards, so the bottom of the bounds becomes the lowest world y.
        var lowLeft = World(new SKPoint(all.Left, all.Bottom));
        var partArray = new JsonArray();
        foreach (var p in parts)
        {
            // The id is the kind, so identical parts share it and the name tells them apart.
            var part = new JsonObject
            {
                ["id"] = p.Kind,
                ["name"] = p.Name,
                ["sprite"] = $"{spriteDir}/{p.FileName}",
                ["position"] = Pos(p.Centre),
                ["order"] = p.Order,
            };
            // The key is written for wheels only; its absence means the part is no wheel.
            if (p.IsWheel)
            {
                part["wheel"] = true;
            }
            part["outline"] = Outline(p);
            partArray.Add(part);
        }
        var decoArray = new JsonArray();
        foreach (var p in pieces.Where(p => !p.IsPart))
        {
            decoArray.Add(new JsonObject
            {
                ["name"] = p.Name,
                ["sprite"] = $"{spriteDir}/{p.FileName}",
                ["position"] = Pos(p.Centre),
                ["order"] = p.Order,
            });
        }
        // A finish set on the SVG root overrides the pack's kind for this picture; anim and strips
        // still come from the pack.
        var kind = src.RootData("finish") ?? style.Finish;
        var strips = new JsonArray();
        foreach (var s in style.Strips)
        {
            var strip = Strip(src.Path, s, lowLeft.Y, ctx);
            // Reads y back from the JSON, so the contact sheet places the strip where the template
            // does.
            placed.Add(new PlacedStrip(s.Sprite, (float)strip["y"]!.GetValue<double>(), s.Front));
            strips.Add(strip);
        }
        return new JsonObject
        {
            ["pack"] = pack,
            ["key"] = key,
            ["pixelsPerUnit"] = JsonText.Num(Ppu),
            ["bounds"] = JsonText.Nums(lowLeft.X, lowLeft.Y, all.Width / Ppu, all.Height / Ppu),
            ["silhouette"] = new JsonObject
            {
                ["sprite"] = $"{spriteDir}/silhouette",
                ["position"] = Pos(silCentre),
            },
            ["parts"] = partArray,
            ["decorations"] = decoArray,
            ["finish"] = new JsonObject
            {
                ["kind"] = kind,
                ["anim"] = style.Anim,
                ["strips"] = strips,
            },
        };
    }

    private static JsonObject Strip(string file, StripStyle s, float pictureBottom, ArtContext ctx)
    {
        // Strip sprites have to be registered in SpriteSizes before any picture that uses them is
        // built, because the height is needed here.
        if (!ctx.SpriteSizes.TryGetValue(s.Sprite, out var size))
        {
            throw new ArtException(file, $"finish strip {s.Sprite} was not built");
        }
        var h = size.Height / Ppu;
        // A fixed Y wins, then the distance above the picture's bottom, then 0. With a bottom of
        // -2, a distance of 0.5 and a strip 1 unit high, the centre is -2 + 0.5 - 0.5 = -2, which
        // puts the top edge at -1.5.
        float y = s.Y ?? (s.TopAbovePictureBottom is { } top ? pictureBottom + top - (h / 2f) : 0f);
        return new JsonObject
        {
            ["sprite"] = s.Sprite,
            ["y"] = JsonText.Num(y),
            ["sec"] = JsonText.Num(s.Sec),
            ["right"] = s.Right,
            ["front"] = s.Front,
        };
    }

    /// <summary>Grab outline rings in the part's local world units around its centre, counter-clockwise with y up.</summary>
    private static JsonArray Outline(Piece p)
    {
        // Traces the outlined path, so the ink rim can be grabbed as well as the paint.
        var rings = PathOutline.Rings(p.Outlined, step: 2f, tolerance: 1f, maxPoints: 64, minArea: 64f);
        var result = new JsonArray();
        foreach (var ring in rings)
        {
            // Measured from the part's centre, so the view box origin cancels out and is not
            // added.
            var local = ring.Select(v => new Vector2((v.X - p.Centre.X) / Ppu, -(v.Y - p.Centre.Y) / Ppu)).ToList();
            // Negating y turns a ring's direction round, so the check has to follow the
            // conversion. A negative area means clockwise with y up, and the ring is reversed.
            if (Polyline.SignedArea(local) < 0)
            {
                local.Reverse();
            }
            var arr = new JsonArray();
            foreach (var v in local)
            {
                arr.Add(JsonText.Nums(v.X, v.Y));
            }
            result.Add(arr);
        }
        return result;
    }

    private static SKRect Union(IEnumerable<SKRect> rects)
    {
        var first = true;
        var r = SKRect.Empty;
        foreach (var x in rects)
        {
            // The first rectangle replaces the empty start value; merging with it would pull in
            // the point (0, 0), turning a span of 100 to 200 into 0 to 200. An empty sequence
            // returns an empty rectangle.
            if (first)
            {
                r = x;
                first = false;
            }
            else
            {
                r.Union(x);
            }
        }
        return r;
    }
}
