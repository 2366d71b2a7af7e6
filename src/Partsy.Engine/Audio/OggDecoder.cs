namespace Partsy.Engine.Audio;

/// <summary>Decodes OGG Vorbis files to 16-bit PCM in managed code, so it can run on any thread.</summary>
public static class OggDecoder
{
    /// <summary>
    /// The clip's length, with its samples when it is an OGG file shorter than <paramref name="wholeUnderSeconds"/>;
    /// null when the file cannot be read.
    /// </summary>
    public static PreparedClip? Prepare(string path, float wholeUnderSeconds)
    {
        if (!path.EndsWith(".ogg", StringComparison.OrdinalIgnoreCase))
        {
            return SoundFile.TryReadLength(path) is { } len ? new PreparedClip(len) : null;
        }
        // A long clip is only measured, from its pages, without building the decoder.
        if (OggLength.Of(path) is { } measured && measured >= wholeUnderSeconds)
        {
            return new PreparedClip(measured);
        }
        try
        {
            using var reader = new NVorbis.VorbisReader(path);
            float length = (float)reader.TotalTime.TotalSeconds;
            if (length >= wholeUnderSeconds || reader.Channels <= 0 || reader.SampleRate <= 0)
            {
                return new PreparedClip(length);
            }
            long total = reader.TotalSamples * reader.Channels;
            var pcm = new List<short>((int)Math.Min(total, int.MaxValue / 2));
            var buffer = new float[4096 * reader.Channels];
            int read;
            while ((read = reader.ReadSamples(buffer, 0, buffer.Length)) > 0)
            {
                for (int i = 0; i < read; i++)
                {
                    pcm.Add((short)Math.Clamp(MathF.Round(buffer[i] * 32767f), -32768f, 32767f));
                }
            }
            return new PreparedClip(length, pcm.ToArray(), reader.Channels, reader.SampleRate);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or ArgumentException or InvalidOperationException or NotSupportedException or IndexOutOfRangeException)
        {
            Diagnostics.Debug.LogWarning($"could not read the sound file '{path}': {e.Message}");
            return null;
        }
    }
}
