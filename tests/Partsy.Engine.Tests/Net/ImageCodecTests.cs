/*
 * Checks ImageCodec in both directions: pixels to PNG and back, PNG and JPEG bytes to RGBA
 * pictures, and image bytes to textures. Failures are expected as a null result plus a logged
 * error, not as exceptions, so the tests read the captured log as well as the return value.
 * Texture tests count live textures on a NullRenderBackend, which the constructor installs in the
 * static Graphics.Backend before each test and Dispose replaces afterwards.
 */
using Partsy.Engine.Diagnostics;
using Partsy.Engine.Net;
using Partsy.Engine.Rendering;
using Partsy.Engine.Tests.Storage;
using StbImageWriteSharp;

namespace Partsy.Engine.Tests.Net;

public sealed class ImageCodecTests : IDisposable
{
    private readonly NullRenderBackend _backend = new();
    private readonly LogCapture _log = new();

    public ImageCodecTests() => Graphics.Backend = _backend;

    public void Dispose()
    {
        Graphics.Backend = new NullRenderBackend();
        _log.Dispose();
    }

    [Fact]
    public void Png_round_trip_keeps_every_pixel_including_alpha_and_the_row_order()
    {
        // The six pixels all differ, and their alphas include 255, 128 and 0, so a swapped row, a
        // swapped channel or colour premultiplied by alpha would change the bytes.
        byte[] rgba =
        [
            255, 0, 0, 255, 0, 255, 0, 128, 0, 0, 255, 0,
            1, 2, 3, 4, 250, 251, 252, 253, 9, 8, 7, 6,
        ];

        var png = ImageCodec.EncodePng(3, 2, rgba)!;
        Assert.True(ImageCodec.IsPng(png));
        var back = ImageCodec.Decode(png)!;

        Assert.Equal((3, 2), (back.Width, back.Height));
        Assert.Equal(rgba, back.ToArray());
    }

    [Fact]
    public void Jpeg_decodes_to_rgba_of_its_size()
    {
        var rgb = new byte[16 * 8 * 3];
        for (int i = 0; i < rgb.Length; i += 3)
        {
            (rgb[i], rgb[i + 1], rgb[i + 2]) = ((byte)200, (byte)100, (byte)50);
        }
        using var ms = new MemoryStream();
        new ImageWriter().WriteJpg(rgb, 16, 8, StbImageWriteSharp.ColorComponents.RedGreenBlue, ms, 95);

        var img = ImageCodec.Decode(ms.ToArray())!;

        Assert.Equal((16, 8), (img.Width, img.Height));
        // JPEG is lossy, so the flat colour 200, 100, 50 is matched within 10 either way. Alpha is
        // exact because the source has none and the decoder fills in 255.
        Assert.InRange(img.Pixels[0], 190, 210);
        Assert.InRange(img.Pixels[1], 90, 110);
        Assert.Equal(255, img.Pixels[3]);
    }

    [Fact]
    public void To_texture_uploads_through_the_backend_and_keeps_pixels_only_when_asked()
    {
        var png = AssetFixture.Png(5, 3);

        var plain = ImageCodec.ToTexture(png, "banner")!;
        var kept = ImageCodec.ToTexture(png, "share", keepPixels: true)!;

        Assert.Equal((5, 3, "banner"), (plain.Width, plain.Height, plain.Name));
        Assert.Null(plain.Pixels);
        Assert.Equal(5 * 3 * 4, kept.Pixels!.Length);
        Assert.Equal(2, _backend.LiveTextures);
    }

    public static TheoryData<string, byte[]?> BadImages()
    {
        var png = AssetFixture.Png(8, 8);
        var huge = (byte[])png.Clone();
        // Byte 16 follows the 8-byte signature, the chunk length and the chunk type, so it is the
        // top byte of the width: 8 becomes 0x7F000008, or 2,130,706,440 pixels.
        huge[16] = 0x7F;
        return new TheoryData<string, byte[]?>
        {
            { "null", null },
            { "empty", [] },
            { "text", "this is an icon, honest"u8.ToArray() },
            { "tga-like header", [0, 0, 2, 0, 0, 0, 0, 0, 0, 0, 0, 0, 8, 0, 8, 0, 32, 0, 1, 2, 3] },
            { "png signature only", png[..8] },
            { "truncated png", png[..(png.Length / 2)] },
            { "huge png size", huge },
            // A segment that runs past the end: the decoder would never return from it.
            { "jpeg cut inside a segment", [0xFF, 0xD8, 0xFF, 0xE0, 0, 0x10, 0x4A, 0x46] },
            { "jpeg without a frame", [0xFF, 0xD8, 0xFF, 0xDA, 0, 0x02, 1, 2, 3] },
        };
    }

    [Theory]
    [MemberData(nameof(BadImages))]
    public void Bytes_that_are_no_image_give_null_and_one_error_line(string what, byte[]? data)
    {
        Assert.Null(ImageCodec.Decode(data, what));
        Assert.Null(ImageCodec.ToTexture(data, what));

        // Decode and ToTexture each log one line for the same bytes, hence two, and each line must
        // carry the name passed in.
        Assert.Equal(2, _log.Count(LogLevel.Error));
        Assert.All(_log.Texts(LogLevel.Error), t => Assert.Contains(what, t));
        Assert.Equal(0, _backend.LiveTextures);
    }

    /// <summary>
    /// Zero by one matches its empty array and must still fail; two by two needs 16 bytes and gets
    /// 15; the negative width comes with as many bytes as its absolute size would need.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 0)]
    [InlineData(2, 2, 15)]
    [InlineData(-1, 4, 16)]
    public void Encoding_with_the_wrong_pixel_count_gives_null(int width, int height, int bytes)
    {
        Assert.Null(ImageCodec.EncodePng(width, height, new byte[bytes]));
        Assert.Single(_log.Texts(LogLevel.Error));
    }
}
