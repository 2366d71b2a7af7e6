using Partsy.Engine.Diagnostics;
using Partsy.Engine.Rendering;
using StbImageSharp;
using StbImageWriteSharp;

namespace Partsy.Engine.Net;

/// <summary>
/// PNG and JPEG bytes to RGBA pixels and textures, and RGBA pixels to PNG. Only PNG and JPEG signatures are decoded
/// (a loose decoder would take some text for an image); anything else is null with one log line.
/// </summary>
public static class ImageCodec
{
    /// <summary>The largest side accepted, so a forged header cannot ask for gigabytes.</summary>
    public const int MaxSide = 16384;

    /// <summary>The most pixels accepted (64 MB of RGBA).</summary>
    public const long MaxPixels = 16L * 1024 * 1024;

    private static ReadOnlySpan<byte> PngSignature => [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];

    public static bool IsPng(ReadOnlySpan<byte> data) => data.StartsWith(PngSignature);

    public static bool IsJpeg(ReadOnlySpan<byte> data) => data.Length >= 3 && data[0] == 0xFF && data[1] == 0xD8 && data[2] == 0xFF;

    /// <summary>The size a PNG or JPEG header declares, without decoding; false (with why) when it is no such image.</summary>
    public static bool TryReadSize(ReadOnlySpan<byte> data, out int width, out int height, out string problem)
        => ImageHeader.TryReadSize(data, out width, out height, out problem);

    /// <summary>Decodes PNG or JPEG bytes to RGBA; null (logged) when they are not a readable image.</summary>
    public static DecodedImage? Decode(byte[]? data, string name = "image")
    {
        if (data is null || data.Length == 0)
        {
            Debug.LogError($"image '{name}': no data");
            return null;
        }
        if (!ImageHeader.TryReadSize(data, out int width, out int height, out string problem))
        {
            Debug.LogError($"image '{name}': {problem} ({data.Length} bytes)");
            return null;
        }
        if (width <= 0 || height <= 0 || width > MaxSide || height > MaxSide || (long)width * height > MaxPixels)
        {
            Debug.LogError($"image '{name}': a size of {width}x{height} is not accepted");
            return null;
        }
        try
        {
            var image = PngDecoder.TryDecode(data, width, height) ?? DecodeAnyKind(data, width, height);
            if (image is null)
            {
                Debug.LogError($"image '{name}': cannot be decoded");
            }
            return image;
        }
        catch (Exception e)
        {
            Debug.LogError($"image '{name}': cannot be decoded: {e.Message}");
            return null;
        }
    }

    /// <summary>JPEGs and the rarer kinds of PNG, through the general decoder, copied into a pooled buffer.</summary>
    private static DecodedImage? DecodeAnyKind(byte[] data, int width, int height)
    {
        var img = ImageResult.FromMemory(data, StbImageSharp.ColorComponents.RedGreenBlueAlpha);
        if (img?.Data is null || img.Width != width || img.Height != height || img.Data.Length < width * height * 4)
        {
            return null;
        }
        var image = DecodedImage.Rent(width, height);
        img.Data.AsSpan(0, image.Length).CopyTo(image.Writable);
        return image;
    }

    /// <summary>
    /// The size of a PNG or JPEG with no pixels (an empty buffer), for a backend that never looks at them; null
    /// (logged) when the bytes are no image.
    /// </summary>
    public static DecodedImage? SizeOnly(byte[]? data, string name = "image")
    {
        if (data is null)
        {
            Debug.LogError($"image '{name}': no data");
            return null;
        }
        if (!ImageHeader.TryReadSize(data, out int width, out int height, out string problem))
        {
            Debug.LogError($"image '{name}': {problem}");
            return null;
        }
        return new DecodedImage(width, height, []);
    }

    /// <summary>Decodes and uploads through the current render backend; null (logged) when the bytes are no image.</summary>
    public static Texture? ToTexture(byte[]? data, string name = "image", bool keepPixels = false, string? sourcePath = null)
    {
        var img = Decode(data, name);
        return img is null ? null : Upload(img, name, keepPixels, sourcePath);
    }

    /// <summary>
    /// Uploads decoded pixels and leaves the image as it was, for a caller that keeps it (it uploads at once); a
    /// texture read from a file names it, so a bench replay reads it again.
    /// </summary>
    public static Texture CreateTexture(DecodedImage image, string name, bool keepPixels = false, string? sourcePath = null)
        => Create(image, name, keepPixels, sourcePath, handOver: false);

    /// <summary>
    /// Uploads decoded pixels and hands the image over: the backend disposes it once its pixels are on the device,
    /// which for a large picture happens band by band over the next frames.
    /// </summary>
    public static Texture Upload(DecodedImage image, string name, bool keepPixels = false, string? sourcePath = null)
        => Create(image, name, keepPixels, sourcePath, handOver: true);

    private static Texture Create(DecodedImage image, string name, bool keepPixels, string? sourcePath, bool handOver)
    {
        byte[]? kept = keepPixels ? image.ToArray() : null;
        Texture t;
        Graphics.CreatingFromFile = sourcePath is not null;
        try
        {
            t = handOver
                ? Graphics.Backend.CreateTexture(image, name)
                : Graphics.Backend.CreateTexture(image.Width, image.Height, image.Pixels, name);
        }
        finally
        {
            Graphics.CreatingFromFile = false;
        }
        t.SourcePath = sourcePath ?? t.SourcePath;
        if (kept is not null)
        {
            t.Pixels = kept;
        }
        return t;
    }

    /// <summary>Encodes RGBA pixels (top row first) as PNG; null (logged) when the sizes do not match.</summary>
    public static byte[]? EncodePng(int width, int height, byte[] rgba)
    {
        if (width <= 0 || height <= 0 || rgba is null || rgba.Length < (long)width * height * 4)
        {
            Debug.LogError($"png: {width}x{height} needs {(long)Math.Max(0, width) * Math.Max(0, height) * 4} bytes of RGBA, got {rgba?.Length ?? 0}");
            return null;
        }
        using var ms = new MemoryStream();
        new ImageWriter().WritePng(rgba, width, height, StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha, ms);
        return ms.ToArray();
    }
}
