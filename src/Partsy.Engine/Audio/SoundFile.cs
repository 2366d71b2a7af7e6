/*
 * Finds a sound file's length in seconds, choosing the method by the file extension. OGG files are
 * measured from their pages, with the decoder as fallback; WAV files are walked chunk by chunk
 * until the data size can be divided by the byte rate. A missing file, another extension or an
 * unexpected header gives null silently, while an exception gives null and a warning.
 */
namespace Partsy.Engine.Audio;

/// <summary>Reads a sound file's length without a device (WAV header, OGG pages, else OGG through NVorbis).</summary>
public static class SoundFile
{
    public static float? TryReadLength(string path)
    {
        try
        {
            if (!File.Exists(path))
            {
                return null;
            }
            if (path.EndsWith(".ogg", StringComparison.OrdinalIgnoreCase))
            {
                if (OggLength.Of(path) is { } length)
                {
                    return length;
                }
                using var r = new NVorbis.VorbisReader(path);
                return (float)r.TotalTime.TotalSeconds;
            }
            if (path.EndsWith(".wav", StringComparison.OrdinalIgnoreCase))
            {
                using var f = File.OpenRead(path);
                using var br = new BinaryReader(f);
                if (new string(br.ReadChars(4)) != "RIFF")
                {
                    return null;
                }
                br.ReadInt32();
                if (new string(br.ReadChars(4)) != "WAVE")
                {
                    return null;
                }
                int byteRate = 0;
                // Goes on while a whole chunk header, a 4-byte id and a 4-byte size, still fits.
                while (f.Position + 8 <= f.Length)
                {
                    var id = new string(br.ReadChars(4));
                    int size = br.ReadInt32();
                    if (id == "fmt ")
                    {
                        br.ReadInt16();
                        br.ReadInt16();
                        br.ReadInt32();
                        byteRate = br.ReadInt32();
                        // Twelve bytes of the chunk were read above (2 + 2 + 4 + 4), so a 16-byte
                        // chunk has 4 left to skip.
                        f.Position += size - 12;
                    }
                    else if (id == "data")
                    {
                        // For example, 176400 bytes at 88200 bytes per second last 2 s. The rate
                        // is still 0 if no format chunk came first, which gives null.
                        return byteRate > 0 ? size / (float)byteRate : null;
                    }
                    else
                    {
                        f.Position += size;
                    }
                }
            }
            return null;
        }
        catch (Exception e)
        {
            Diagnostics.Debug.LogWarning($"could not read the sound file '{path}': {e.Message}");
            return null;
        }
    }
}
