/*
 * Renders every SVG of a folder to a PNG with a sidecar and records the result in the context's
 * sprite tables. BuildFolder parses each file once just to read its variants attribute, then
 * passes the text, with any placeholder already replaced, to Build, which parses it again and
 * draws it. Bitmaps stay in ctx.SpriteBitmaps under their resource path, so a folder has to be
 * built before any code that looks its sprites up there.
 */
using System.Globalization;
using Partsy.ArtBuild.Output;
using Partsy.ArtBuild.Svg;
using SkiaSharp;

namespace Partsy.ArtBuild.Builders;

/// <summary>
/// Builds one sprite per SVG file of a folder, at the file's width and height. Root attributes:
/// data-pivot="x y" (0..1 from the lower-left), data-border="l b r t" (nine-slice, pixels),
/// data-variants="name=#color;…" (one sprite "&lt;file&gt;-&lt;name&gt;" per entry, the text VARIANT replaced by the colour).
/// </summary>
public static class SingleSpriteBuilder
{
    public static void BuildFolder(ArtContext ctx, string sourceDir, string resourceDir)
    {
        // A missing source folder is skipped quietly, so a folder is optional.
        if (!Directory.Exists(sourceDir))
        {
            return;
        }
        var outDir = ctx.Asset(resourceDir);
        foreach (var file in Directory.GetFiles(sourceDir, "*.svg").Order(StringComparer.Ordinal))
        {
            var name = Path.GetFileNameWithoutExtension(file);
            var text = File.ReadAllText(file);
            var probe = SvgSource.Parse(file, text, ctx.PaletteDefs);
            var variants = probe.RootData("variants");
            if (variants is null)
            {
                Build(ctx, file, text, $"{resourceDir}/{name}", Path.Combine(outDir, name + ".png"));
                continue;
            }
            // In car.svg, "red=#f00; blue=#00f" gives car-red and car-blue. Empty entries are
            // dropped, so an attribute that is present but empty yields no sprite.
            foreach (var entry in variants.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
            {
                var eq = entry.IndexOf('=');
                // Rejects an entry without "=" and one with an empty name; the value may be empty.
                if (eq <= 0)
                {
                    throw new ArtException(file, $"variant \"{entry}\" is not name=value");
                }
                var variant = entry[..eq];
                var value = entry[(eq + 1)..];
                // The replacement runs on the raw text, so it also reaches ids and root
                // attributes, which is why Build has to parse again.
                Build(ctx, file, text.Replace("VARIANT", value, StringComparison.Ordinal), $"{resourceDir}/{name}-{variant}", Path.Combine(outDir, $"{name}-{variant}.png"));
            }
        }
    }

    private static void Build(ArtContext ctx, string file, string text, string resourcePath, string pngPath)
    {
        var src = SvgSource.Parse(file, text, ctx.PaletteDefs);
        using var art = VectorArt.FromText(file, src.Text(), withShape: false);
        var w = (int)MathF.Round(src.Width);
        var h = (int)MathF.Round(src.Height);
        // Not disposed here, because the context's table keeps the bitmap.
        var bmp = SpriteFiles.NewBitmap(w, h);
        using (var canvas = new SKCanvas(bmp))
        {
            canvas.DrawPicture(art.Picture);
        }
        SpriteFiles.WritePng(pngPath, bmp);
        var pivot = Numbers(file, src.RootData("pivot"), 2) ?? [0.5f, 0.5f];
        SpriteFiles.WriteSidecar(pngPath, pivot[0], pivot[1], Numbers(file, src.RootData("border"), 4));
        ctx.SpriteSizes[resourcePath] = new SKSizeI(w, h);
        // A second build of the same path replaces the first, whose pixels are released.
        if (ctx.SpriteBitmaps.Remove(resourcePath, out var old))
        {
            old.Dispose();
        }
        ctx.SpriteBitmaps[resourcePath] = bmp;
    }

    /// <summary>
    /// Returns null for an absent attribute so that the caller can pick its default; a wrong count
    /// stops the build.
    /// </summary>
    private static float[]? Numbers(string file, string? text, int count)
    {
        if (text is null)
        {
            return null;
        }
        var parts = text.Split([' ', ','], StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length != count)
        {
            throw new ArtException(file, $"\"{text}\" needs {count} numbers");
        }
        return [.. parts.Select(p => float.Parse(p, CultureInfo.InvariantCulture))];
    }
}
