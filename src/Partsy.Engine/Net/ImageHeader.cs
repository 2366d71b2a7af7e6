using System.Buffers.Binary;

namespace Partsy.Engine.Net;

/// <summary>
/// Reads the size of a PNG or JPEG from its header and checks the JPEG's segments up to the scan. The decoder is
/// only handed bytes that pass: it can loop without end on a JPEG segment that runs past the end of the data, and a
/// forged size must not make it allocate gigabytes.
/// </summary>
internal static class ImageHeader
{
    public static bool TryReadSize(ReadOnlySpan<byte> data, out int width, out int height, out string problem)
    {
        width = height = 0;
        if (ImageCodec.IsPng(data))
        {
            if (data.Length < 33 || !data.Slice(12, 4).SequenceEqual("IHDR"u8))
            {
                problem = "PNG without its header chunk";
                return false;
            }
            uint w = BinaryPrimitives.ReadUInt32BigEndian(data.Slice(16, 4));
            uint h = BinaryPrimitives.ReadUInt32BigEndian(data.Slice(20, 4));
            width = (int)Math.Min(w, int.MaxValue);
            height = (int)Math.Min(h, int.MaxValue);
            problem = "";
            return true;
        }
        if (ImageCodec.IsJpeg(data))
        {
            return TryReadJpegSize(data, out width, out height, out problem);
        }
        problem = "not a PNG or JPEG";
        return false;
    }

    /// <summary>Walks the marker segments from the start of the image to the start of the scan.</summary>
    private static bool TryReadJpegSize(ReadOnlySpan<byte> d, out int width, out int height, out string problem)
    {
        width = height = 0;
        int i = 2;
        bool haveFrame = false;
        while (true)
        {
            if (i >= d.Length || d[i] != 0xFF)
            {
                problem = "JPEG segments broken or cut short";
                return false;
            }
            while (i < d.Length && d[i] == 0xFF)
            {
                i++;
            }
            if (i >= d.Length)
            {
                problem = "JPEG cut short";
                return false;
            }
            byte marker = d[i++];
            if (marker == 0x01 || (marker >= 0xD0 && marker <= 0xD8))
            {
                continue;
            }
            if (marker == 0xD9 || i + 2 > d.Length)
            {
                problem = "JPEG ends before its image data";
                return false;
            }
            int length = BinaryPrimitives.ReadUInt16BigEndian(d.Slice(i, 2));
            if (length < 2 || i + length > d.Length)
            {
                problem = "JPEG segment runs past the end of the data";
                return false;
            }
            bool isFrame = marker >= 0xC0 && marker <= 0xCF && marker is not (0xC4 or 0xC8 or 0xCC);
            if (isFrame)
            {
                if (length < 8)
                {
                    problem = "JPEG frame header too short";
                    return false;
                }
                height = BinaryPrimitives.ReadUInt16BigEndian(d.Slice(i + 3, 2));
                width = BinaryPrimitives.ReadUInt16BigEndian(d.Slice(i + 5, 2));
                haveFrame = true;
            }
            i += length;
            if (marker == 0xDA)
            {
                if (!haveFrame || i >= d.Length)
                {
                    problem = haveFrame ? "JPEG without image data" : "JPEG scan before its frame header";
                    return false;
                }
                problem = "";
                return true;
            }
        }
    }
}
