/*
 * Turns the common kinds of PNG into RGBA pixels one row at a time. TryDecode checks the header
 * fields, then pulls filtered rows out of a zlib stream, which draws its compressed bytes from a
 * ChunkStream walking the IDAT chunks of the same array. Unfilter restores each row from the one
 * above it, and the result is copied, or widened by SpreadRgb, into the rented image. A null
 * return means the kind is not handled and another decoder may try; damaged data throws instead.
 */
using System.Buffers;
using System.Buffers.Binary;
using System.IO.Compression;

namespace Partsy.Engine.Net;

/// <summary>
/// Decodes the PNGs the game ships (8 bits a channel, truecolour with or without alpha, not interlaced) straight into
/// a pooled buffer, row by row, inflating through the runtime's zlib: no array the size of the picture is made.
/// Other kinds of PNG are left to the general decoder.
/// </summary>
internal static class PngDecoder
{
    /// <summary>
    /// The signature, the length and type of the first chunk, its 13 data bytes and its CRC: 33
    /// bytes, so the header slice below stays in range.
    /// </summary>
    private const int HeaderEnd = 8 + 8 + 13 + 4;

    /// <summary>
    /// The pixels of a PNG this decoder reads, or null when the file is of another kind. Throws
    /// <see cref="InvalidDataException"/> (or <see cref="EndOfStreamException"/>) on a damaged file.
    /// </summary>
    public static DecodedImage? TryDecode(byte[] data, int width, int height)
    {
        if (data.Length < HeaderEnd || !data.AsSpan(12, 4).SequenceEqual("IHDR"u8))
        {
            return null;
        }
        var header = data.AsSpan(16, 13);
        byte depth = header[8], colour = header[9], compression = header[10], filter = header[11], interlace = header[12];
        // Only RGB (2) and RGBA (6) pass. The test comes before anything is rented, so returning
        // null leaves nothing to give back.
        if (depth != 8 || (colour != 2 && colour != 6) || compression != 0 || filter != 0 || interlace != 0)
        {
            return null;
        }
        int channels = colour == 6 ? 4 : 3;
        // ImageCodec.Decode caps a side at 16384, so a row is at most 65536 bytes and the int
        // products here cannot overflow.
        int stride = width * channels;
        var image = DecodedImage.Rent(width, height);
        // Holds two rows, each with its filter byte in front. The shared pool may hand out a
        // longer array, hence the exact slices below.
        byte[] rows = ArrayPool<byte>.Shared.Rent(2 * (stride + 1));
        try
        {
            using var inflate = new ZLibStream(new ChunkStream(data, "IDAT"u8), CompressionMode.Decompress);
            var pixels = image.Writable;
            var current = rows.AsSpan(0, stride + 1);
            var previous = rows.AsSpan(stride + 1, stride + 1);
            // The rented array holds old bytes, and the first row must be unfiltered against
            // zeros.
            previous.Clear();
            for (int y = 0; y < height; y++)
            {
                // Throws when the compressed data ends before the last row.
                inflate.ReadExactly(current);
                Unfilter(current[0], current[1..], previous[1..], channels);
                var target = pixels.Slice(y * width * 4, width * 4);
                if (channels == 4)
                {
                    current[1..].CopyTo(target);
                }
                else
                {
                    SpreadRgb(current[1..], target);
                }
                // The finished row becomes the row above and its predecessor's space is reused;
                // only the spans change places. Rows stay in the file's channel layout, since
                // filters work on those bytes.
                var swap = previous;
                previous = current;
                current = swap;
            }
            return image;
        }
        catch
        {
            // On failure no caller receives the image, so it is released here.
            image.Dispose();
            throw;
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(rows);
        }
    }

    /// <summary>Undoes a row's filter in place, against the row above (zeros above the first).</summary>
    private static void Unfilter(byte kind, Span<byte> row, ReadOnlySpan<byte> above, int bpp)
    {
        switch (kind)
        {
            case 0:
                break;
            case 1:
                // The first pixel has no left neighbour and stays as it is. Sums wrap at 256, as
                // the filter needs: 250 + 10 gives 4.
                for (int i = bpp; i < row.Length; i++)
                {
                    row[i] += row[i - bpp];
                }
                break;
            case 2:
                for (int i = 0; i < row.Length; i++)
                {
                    row[i] += above[i];
                }
                break;
            case 3:
                for (int i = 0; i < bpp; i++)
                {
                    row[i] += (byte)(above[i] >> 1);
                }
                for (int i = bpp; i < row.Length; i++)
                {
                    // The sum is an int, so 255 + 255 halves to 255 rather than wrapping first.
                    row[i] += (byte)((row[i - bpp] + above[i]) >> 1);
                }
                break;
            case 4:
                for (int i = 0; i < bpp; i++)
                {
                    // With nothing to the left, the Paeth prediction comes down to the byte above.
                    row[i] += above[i];
                }
                for (int i = bpp; i < row.Length; i++)
                {
                    row[i] += Paeth(row[i - bpp], above[i], above[i - bpp]);
                }
                break;
            default:
                throw new InvalidDataException($"row filter {kind} is not a PNG filter");
        }
    }

    /// <summary>
    /// Picks whichever of left, above and upper left is nearest to a + b - c, ties going in that
    /// order. For 10, 20 and 12, p is 18 and the distances are 8, 2 and 6, so 20 is chosen.
    /// </summary>
    private static byte Paeth(byte a, byte b, byte c)
    {
        int p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    private static void SpreadRgb(ReadOnlySpan<byte> rgb, Span<byte> rgba)
    {
        for (int i = 0, j = 0; i < rgb.Length; i += 3, j += 4)
        {
            rgba[j] = rgb[i];
            rgba[j + 1] = rgb[i + 1];
            rgba[j + 2] = rgb[i + 2];
            // The rented pixels hold old contents, so opaque alpha has to be written.
            rgba[j + 3] = 255;
        }
    }

    /// <summary>The data of every chunk of one type, read as one stream without copying them together.</summary>
    private sealed class ChunkStream(byte[] data, ReadOnlySpan<byte> type) : Stream
    {
        /// <summary>
        /// Read once here because a span parameter cannot be captured for later use by the methods.
        /// </summary>
        private readonly uint _type = BinaryPrimitives.ReadUInt32BigEndian(type);
        /// <summary>
        /// Offset of the next chunk header to look at, starting just after the signature.
        /// </summary>
        private int _chunk = 8;
        private int _at;
        private int _left;

        public override int Read(Span<byte> buffer)
        {
            // Zero tells the inflater that the data has ended, so it is returned only when no
            // chunk is left. A read stops at a chunk's end and the next one carries on in the
            // following chunk.
            while (_left == 0)
            {
                if (!NextChunk())
                {
                    return 0;
                }
            }
            int n = Math.Min(_left, buffer.Length);
            data.AsSpan(_at, n).CopyTo(buffer);
            _at += n;
            _left -= n;
            return n;
        }

        public override int Read(byte[] buffer, int offset, int count) => Read(buffer.AsSpan(offset, count));

        /// <summary>Moves to the next chunk of the type; false at the end of the file or of its chunks.</summary>
        private bool NextChunk()
        {
            // Length, type and CRC take 12 bytes, the least a chunk can occupy.
            while (_chunk + 12 <= data.Length)
            {
                int length = BinaryPrimitives.ReadInt32BigEndian(data.AsSpan(_chunk));
                uint type = BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(_chunk + 4));
                int start = _chunk + 8;
                // A length above int.MaxValue reads as negative, and the long sum keeps a huge one
                // from wrapping past the check.
                if (length < 0 || start + (long)length + 4 > data.Length)
                {
                    throw new InvalidDataException("a chunk runs past the end of the file");
                }
                // Moved past the data and CRC before returning, so the next call resumes at the
                // following chunk.
                _chunk = start + length + 4;
                if (type == _type && length > 0)
                {
                    _at = start;
                    _left = length;
                    return true;
                }
                if (type == 0x49454E44)
                {
                    // IEND
                    break;
                }
            }
            return false;
        }

        public override bool CanRead => true;
        public override bool CanSeek => false;
        public override bool CanWrite => false;
        public override long Length => throw new NotSupportedException();
        public override long Position { get => throw new NotSupportedException(); set => throw new NotSupportedException(); }
        public override void Flush()
        {
        }
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
        public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();
    }
}
