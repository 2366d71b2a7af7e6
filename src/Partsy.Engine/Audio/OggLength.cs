using System.Buffers.Binary;

namespace Partsy.Engine.Audio;

/// <summary>
/// A Vorbis file's length read from its Ogg pages alone: the sample rate from the identification header on the
/// first page, the sample count from the granule position of the stream's last page. Opening the decoder only to
/// measure a clip builds every codebook of its setup header, a few hundred kilobytes of small objects per file.
/// </summary>
public static class OggLength
{
    private const int PageHeader = 27;

    /// <summary>How much of the file's end is searched for its last page (a page is at most about 64 KB).</summary>
    private const int TailBytes = 72 * 1024;

    /// <summary>The length in seconds, or null when the bytes are not a Vorbis stream this can measure.</summary>
    public static float? Of(ReadOnlySpan<byte> head, ReadOnlySpan<byte> tail)
    {
        if (!TryPage(head, 0, out int headerLength, out _, out uint serial) || headerLength + 16 > head.Length)
        {
            return null;
        }
        var id = head[headerLength..];
        // The identification packet: type 1, "vorbis", version 0, channels, sample rate.
        if (id[0] != 1 || !id[1..7].SequenceEqual("vorbis"u8) || BinaryPrimitives.ReadUInt32LittleEndian(id[7..]) != 0 || id[11] == 0)
        {
            return null;
        }
        uint rate = BinaryPrimitives.ReadUInt32LittleEndian(id[12..]);
        if (rate == 0)
        {
            return null;
        }
        // The last page of the stream whose granule position is set (-1 marks a page where no packet ends).
        for (int at = tail.Length - PageHeader; at >= 0; at--)
        {
            if (tail[at] == (byte)'O' && TryPage(tail, at, out _, out long granule, out uint pageSerial) && pageSerial == serial && granule >= 0)
            {
                return (float)(granule / (double)rate);
            }
        }
        return null;
    }

    /// <summary>The length of a file on disk, or null when it cannot be measured this way.</summary>
    public static float? Of(string path)
    {
        try
        {
            using var f = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 1);
            Span<byte> head = stackalloc byte[PageHeader + 255 + 30];
            head = head[..f.ReadAtLeast(head, head.Length, throwOnEndOfStream: false)];
            long start = Math.Max(0, f.Length - TailBytes);
            var tail = new byte[(int)(f.Length - start)];
            f.Position = start;
            f.ReadExactly(tail);
            return Of(head, tail);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>True when a whole page header (version 0, its segment table inside the bytes) starts at <paramref name="at"/>.</summary>
    private static bool TryPage(ReadOnlySpan<byte> bytes, int at, out int headerLength, out long granule, out uint serial)
    {
        headerLength = 0;
        granule = 0;
        serial = 0;
        if (at + PageHeader > bytes.Length || !bytes.Slice(at, 4).SequenceEqual("OggS"u8) || bytes[at + 4] != 0)
        {
            return false;
        }
        int segments = bytes[at + 26];
        if (at + PageHeader + segments > bytes.Length)
        {
            return false;
        }
        headerLength = PageHeader + segments;
        granule = BinaryPrimitives.ReadInt64LittleEndian(bytes[(at + 6)..]);
        serial = BinaryPrimitives.ReadUInt32LittleEndian(bytes[(at + 14)..]);
        return true;
    }
}
