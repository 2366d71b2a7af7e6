/*
 * Writes the build's output files and counts the PNGs among them. WritePng raises the two static
 * totals, which cover the whole process and feed the closing summary; sidecars and other text go
 * through WriteText and are not counted.
 */
using System.Text.Json.Nodes;
using SkiaSharp;

namespace Partsy.ArtBuild.Output;

/// <summary>Writes PNGs with strong compression and their sprite sidecars.</summary>
public static class SpriteFiles
{
    /// <summary>
    /// Goes into each sidecar; at this scale a sprite 256 pixels wide spans 2 units.
    /// </summary>
    public const float PixelsPerUnit = 128f;

    public static long BytesWritten { get; private set; }

    public static int FilesWritten { get; private set; }

    public static void WritePng(string path, SKBitmap bitmap)
    {
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(path)!);
        // The pixmap points into the bitmap's own memory, so the bitmap has to stay alive until
        // encoding is done.
        using var pixmap = bitmap.PeekPixels();
        // Encoding finishes before the file is opened, so a failed encode leaves an existing file
        // as it was.
        using var data = pixmap.Encode(new SKPngEncoderOptions(SKPngEncoderFilterFlags.AllFilters, 9))
            ?? throw new ArtException(path, "PNG encoding failed");
        using (var fs = File.Create(path))
        {
            data.SaveTo(fs);
        }
        BytesWritten += data.Size;
        FilesWritten++;
    }

    /// <summary>Writes "&lt;png&gt;.sprite.json" with the pivot (0..1 from the lower-left), pixels per unit and an optional nine-slice border.</summary>
    public static void WriteSidecar(string pngPath, float pivotX = 0.5f, float pivotY = 0.5f, float[]? border = null)
    {
        var obj = new JsonObject
        {
            ["pivot"] = JsonText.Nums(pivotX, pivotY),
            ["pixelsPerUnit"] = JsonText.Num(PixelsPerUnit),
        };
        // Without a border the key is left out, not written as null.
        if (border is not null)
        {
            obj["border"] = JsonText.Nums([.. border.Select(b => (double)b)]);
        }
        WriteText(pngPath + ".sprite.json", JsonText.Format(obj));
    }

    public static void WriteText(string path, string text)
    {
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    /// <summary>A transparent bitmap in premultiplied RGBA.</summary>
    public static SKBitmap NewBitmap(int width, int height)
    {
        var bmp = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul));
        bmp.Erase(SKColors.Transparent);
        return bmp;
    }
}
