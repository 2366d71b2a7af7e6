/*
 * Builds a PNG in memory in two stages. Encode first filters each row and compresses all rows into
 * one zlib stream, then writes the signature and the chunks, cutting the compressed bytes into as
 * many IDAT chunks as the given size requires. Chunk frames each piece with its length and the
 * checksum from Crc, and Paeth supplies the predictor for filter 4.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Partsy.Engine.Tests.Net;

/// <summary>
/// Writes PNGs the way a test needs them: each row with the filter it is given, the compressed data cut into
/// chunks of a given size, truecolour with or without alpha.
/// </summary>
internal static class PngFixture
{
    public static byte[] Encode(int width, int height, byte[] pixels, int channels, Func<int, byte> filterOfRow, int chunkBytes)
    {
        int stride = width * channels;
        var raw = new MemoryStream();
        // The stream has to be disposed before raw is read, because that writes the end of the
        // compressed data; leaveOpen keeps raw usable afterwards.
        using (var z = new ZLibStream(raw, CompressionLevel.Fastest, leaveOpen: true))
        {
            var row = new byte[stride];
            for (int y = 0; y < height; y++)
            {
                byte filter = filterOfRow(y);
                for (int i = 0; i < stride; i++)
                {
                    int x = pixels[y * stride + i];
                    // Neighbours are unfiltered source bytes: a is the same channel one pixel to
                    // the left, b the byte above, c the one above a. Those outside the picture
                    // count as 0.
                    int a = i >= channels ? pixels[y * stride + i - channels] : 0;
                    int b = y > 0 ? pixels[(y - 1) * stride + i] : 0;
                    int c = y > 0 && i >= channels ? pixels[(y - 1) * stride + i - channels] : 0;
                    // The difference wraps modulo 256. With x = 10 and a = 250, filter 1 stores
                    // 16, and a decoder gets back 250 + 16 = 266, which wraps to 10.
                    row[i] = (byte)(x - filter switch
                    {
                        0 => 0,
                        1 => a,
                        2 => b,
                        3 => (a + b) >> 1,
                        _ => Paeth(a, b, c),
                    });
                }
                z.WriteByte(filter);
                z.Write(row);
            }
        }
        var png = new MemoryStream();
        png.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        // Bytes 10 to 12 stay 0, meaning deflate, the standard filter set and no interlacing. Byte
        // 8 is the bit depth; byte 9 is 6 for RGBA and 2 for RGB.
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = 8;
        header[9] = (byte)(channels == 4 ? 6 : 2);
        Chunk(png, "IHDR", header);
        // An optional chunk that a reader has to skip to reach the data.
        Chunk(png, "tEXt", "Comment\0between the header and the data"u8.ToArray());
        var data = raw.ToArray();
        for (int at = 0; at < data.Length; at += chunkBytes)
        {
            Chunk(png, "IDAT", data[at..Math.Min(data.Length, at + chunkBytes)]);
        }
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    /// <summary>
    /// Picks the neighbour closest to a + b - c, with ties going to a, then b. For 10, 20, 12 the
    /// estimate is 18, the distances are 8, 2 and 6, and b wins.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        int p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    /// <summary>
    /// The length counts the data alone, while the checksum covers the type and the data, hence the
    /// joined array.
    /// </summary>
    private static void Chunk(Stream png, string type, byte[] data)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
        png.Write(word);
        var typed = new byte[4 + data.Length];
        System.Text.Encoding.ASCII.GetBytes(type, typed);
        data.CopyTo(typed, 4);
        png.Write(typed);
        BinaryPrimitives.WriteUInt32BigEndian(word, Crc(typed));
        png.Write(word);
    }

    private static uint Crc(byte[] bytes)
    {
        uint crc = 0xFFFFFFFF;
        foreach (byte b in bytes)
        {
            crc ^= b;
            for (int k = 0; k < 8; k++)
            {
                crc = (crc & 1) != 0 ? 0xEDB88320 ^ (crc >> 1) : crc >> 1;
            }
        }
        return ~crc;
    }
}
