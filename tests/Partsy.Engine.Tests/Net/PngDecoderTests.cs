/*
 * Feeds ImageCodec.Decode with PNGs built by PngFixture or by the image writer and compares the
 * result with the source pixels. The fixture controls the row filter, the channel count and the
 * chunk size, which an ordinary encoder would choose for itself. Expected output is always RGBA,
 * with alpha 255 where the source has none. Damaged input is judged by a null result and the
 * captured log, and reuse of pooled buffers by the bytes allocated on the thread.
 */
using Partsy.Engine.Net;
using Partsy.Engine.Tests.Storage;
using StbImageSharp;
using StbImageWriteSharp;

namespace Partsy.Engine.Tests.Net;

/// <summary>The game's own PNG path: every row filter, data split over chunks, truecolour with and without alpha.</summary>
public sealed class PngDecoderTests : IDisposable
{
    private readonly LogCapture _log = new();

    public void Dispose() => _log.Dispose();

    private static byte[] Noise(int length, int seed)
    {
        // Smooth runs with noise on top, so that every filter has neighbours worth predicting from.
        var rng = new Random(seed);
        var bytes = new byte[length];
        for (int i = 0; i < length; i++)
        {
            // The base climbs by 3 every 7 bytes and the noise adds 0 to 23. The cast wraps, so at
            // i = 700 the base of 300 becomes 44 plus the noise.
            bytes[i] = (byte)((i / 7 * 3) + rng.Next(0, 24));
        }
        return bytes;
    }

    /// <summary>
    /// A raw four-channel row takes 149 bytes with its filter byte, and all 23 rows take 3,427.
    /// Chunks of 65,536 therefore hold everything at once, while chunks of 7 or 1 split the stream
    /// inside rows.
    /// </summary>
    public static TheoryData<int, string, int> Kinds() => new()
    {
        { 4, "each filter in turn", 1 << 16 },
        { 3, "each filter in turn", 1 << 16 },
        { 4, "paeth", 7 },
        { 3, "average", 7 },
        { 4, "none", 1 },
    };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Rows_come_back_as_they_were_whatever_their_filter_and_however_the_data_is_cut(int channels, string filters, int chunkBytes)
    {
        const int width = 37, height = 23;
        // The seed comes from the case itself, so each run of a case sees the same bytes.
        var source = Noise(width * height * channels, channels * 31 + chunkBytes);
        Func<int, byte> filterOf = filters switch
        {
            "each filter in turn" => y => (byte)(y % 5),
            "paeth" => _ => 4,
            "average" => _ => 3,
            _ => _ => 0,
        };
        var png = PngFixture.Encode(width, height, source, channels, filterOf, chunkBytes);

        using var image = ImageCodec.Decode(png, filters)!;

        var expected = new byte[width * height * 4];
        for (int p = 0; p < width * height; p++)
        {
            for (int c = 0; c < 4; c++)
            {
                expected[p * 4 + c] = c < channels ? source[p * channels + c] : (byte)255;
            }
        }
        Assert.Equal(expected, image.ToArray());
        // The general decoder reads the same file the same way.
        Assert.Equal(expected, ImageResult.FromMemory(png, StbImageSharp.ColorComponents.RedGreenBlueAlpha).Data);
    }

    [Fact]
    public void Other_kinds_of_png_go_to_the_general_decoder()
    {
        var gray = Noise(9 * 5, 3);
        using var ms = new MemoryStream();
        new ImageWriter().WritePng(gray, 9, 5, StbImageWriteSharp.ColorComponents.Grey, ms);

        using var image = ImageCodec.Decode(ms.ToArray(), "gray")!;

        Assert.Equal((9, 5), (image.Width, image.Height));
        // Pixel 4 starts at byte 4 × 4 = 16. Red and blue both repeat the grey value, and byte 19
        // is the added alpha.
        Assert.Equal(gray[4], image.Pixels[16]);
        Assert.Equal(gray[4], image.Pixels[18]);
        Assert.Equal(255, image.Pixels[19]);
    }

    [Fact]
    public void A_row_with_an_unknown_filter_is_a_damaged_file_logged_once()
    {
        // PNG defines filters 0 to 4, so 7 on the third row is invalid. The chunks and checksums
        // around it stay correct, which leaves the filter as the only damage.
        var png = PngFixture.Encode(4, 4, Noise(4 * 4 * 4, 1), 4, y => (byte)(y == 2 ? 7 : 0), 1 << 16);

        Assert.Null(ImageCodec.Decode(png, "odd filter"));
        Assert.Contains("odd filter", Assert.Single(_log.Texts(Partsy.Engine.Diagnostics.LogLevel.Error)));
    }

    [Fact]
    public void Decoding_a_large_picture_again_makes_no_array_of_its_size()
    {
        // A size of its own, so no other test's picture takes the buffer this one gives back.
        const int width = 613, height = 487;
        var png = PngFixture.Encode(width, height, Noise(width * height * 4, 9), 4, y => (byte)(y % 5), 1 << 16);
        // This first decode puts a buffer of the right size into the pool; without the Dispose the
        // measured decode would have to allocate its own.
        ImageCodec.Decode(png)!.Dispose();

        // The counter covers only the current thread, so tests running in parallel do not add to
        // it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        using var again = ImageCodec.Decode(png)!;
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(width * height * 4, again.Length);
        // The pixels take 613 × 487 × 4 = 1,194,124 bytes; staying under the pooling threshold
        // shows that no new pixel array was made.
        Assert.InRange(allocated, 0, PixelBuffers.MinPooledBytes - 1);
    }
}
