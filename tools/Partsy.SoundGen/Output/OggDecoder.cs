/*
 * Reads a whole Vorbis file into memory as one interleaved list, then splits it into one array per
 * channel. A file at another sample rate is refused, because Audio carries no rate of its own.
 */
using Partsy.SoundGen.Synthesis;

namespace Partsy.SoundGen.Output;

/// <summary>Decodes an OGG Vorbis file back to samples, to check what the game will actually hear.</summary>
public static class OggDecoder
{
    public static Audio Read(string path)
    {
        using var r = new NVorbis.VorbisReader(path);
        if (r.SampleRate != Audio.Rate)
        {
            throw new InvalidDataException($"{path}: {r.SampleRate} Hz, expected {Audio.Rate}");
        }
        int channels = r.Channels;
        var interleaved = new List<float>();
        var buf = new float[4096 * channels];
        int read;
        while ((read = r.ReadSamples(buf, 0, buf.Length)) > 0)
        {
            for (int i = 0; i < read; i++)
            {
                interleaved.Add(buf[i]);
            }
        }
        // Integer division drops an incomplete last frame: 9 floats in stereo give 4 frames. Frame
        // i of channel c sits at i * channels + c.
        int frames = interleaved.Count / channels;
        var outs = new float[channels][];
        for (int c = 0; c < channels; c++)
        {
            outs[c] = new float[frames];
            for (int i = 0; i < frames; i++)
            {
                outs[c][i] = interleaved[i * channels + c];
            }
        }
        return new Audio(outs);
    }
}
