/*
 * Parses the icon source once into a vector picture and replays it for each pixel size, so no PNG
 * is resampled from another bitmap.
 */
using Partsy.ArtBuild.Output;
using Partsy.ArtBuild.Svg;
using SkiaSharp;

namespace Partsy.ArtBuild.Builders;

/// <summary>
/// Renders the application icon <c>art/Icon/partsy.svg</c> at the desktop's usual sizes into
/// <c>packaging/icons/hicolor/NxN/apps/partsy.png</c>, and copies the source beside them as the scalable icon.
/// </summary>
public static class AppIconBuilder
{
    public static readonly int[] Sizes = [16, 22, 24, 32, 48, 64, 128, 256, 512];

    public static void Build(ArtContext ctx)
    {
        var file = Path.Combine(ctx.ArtDir, "Icon", "partsy.svg");
        // Without an icon source the step ends quietly and writes nothing.
        if (!File.Exists(file))
        {
            return;
        }
        var text = File.ReadAllText(file);
        // No palette is merged in, so the source must carry its own definitions, as must the raw
        // copy written last.
        var src = SvgSource.Parse(file, text, paletteDefs: null);
        if (src.Width != src.Height)
        {
            throw new ArtException(file, $"an icon is square, not {src.Width} x {src.Height}");
        }
        var iconsDir = Path.Combine(ctx.Root, "packaging", "icons", "hicolor");
        using var art = VectorArt.FromText(file, src.Text(), withShape: false);
        foreach (var size in Sizes)
        {
            using var bmp = SpriteFiles.NewBitmap(size, size);
            using (var canvas = new SKCanvas(bmp))
            {
                // One factor serves both axes, which the square check allows: a source 128 wide
                // scales by 4 for the 512 icon.
                canvas.Scale(size / src.Width);
                canvas.DrawPicture(art.Picture);
            }
            SpriteFiles.WritePng(Path.Combine(iconsDir, $"{size}x{size}", "apps", "partsy.png"), bmp);
        }
        SpriteFiles.WriteText(Path.Combine(iconsDir, "scalable", "apps", "partsy.svg"), text);
    }
}
