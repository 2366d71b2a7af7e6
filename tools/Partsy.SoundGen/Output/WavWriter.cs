/*
 * Writes a 44-byte header and then the samples, interleaved frame by frame. The dither comes from
 * a seeded noise source created anew for each call, and the caller's stream stays open.
 */
using Partsy.SoundGen.Synthesis;

namespace Partsy.SoundGen.Output;

/// <summary>Writes 16-bit PCM WAV (the encoder's input), with light triangular dither.</summary>
public static class WavWriter
{
    public static void Write(Stream stream, Audio a, int ditherSeed = 1)
    {
        int channels = a.ChannelCount;
        int dataBytes = a.Length * channels * 2;
        using var w = new BinaryWriter(stream, System.Text.Encoding.ASCII, leaveOpen: true);
        w.Write("RIFF"u8);
        // The RIFF size leaves out its own 8-byte chunk header: 4 for "WAVE", 24 for the fmt chunk
        // and 8 for the data header make 36.
        w.Write(36 + dataBytes);
        w.Write("WAVE"u8);
        w.Write("fmt "u8);
        w.Write(16);
        w.Write((short)1);
        w.Write((short)channels);
        w.Write(Audio.Rate);
        w.Write(Audio.Rate * channels * 2);
        w.Write((short)(channels * 2));
        w.Write((short)16);
        w.Write("data"u8);
        w.Write(dataBytes);
        var noise = new Noise(ditherSeed);
        for (int i = 0; i < a.Length; i++)
        {
            for (int c = 0; c < channels; c++)
            {
                // Both draws happen even for a zero sample, so the dither a sample gets depends on
                // its position alone.
                w.Write(ToPcm(a.Channels[c][i], noise.Next() - noise.Next()));
            }
        }
    }

    public static void Write(string path, Audio a, int ditherSeed = 1)
    {
        using var f = File.Create(path);
        Write(f, a, ditherSeed);
    }

    /// <summary>A float sample (-1..1) to 16 bits; <paramref name="dither"/> is in LSBs. Silence stays exact 0.</summary>
    public static short ToPcm(float x, double dither)
    {
        if (x == 0)
        {
            return 0;
        }
        // Clamping follows the dither, which can push a full-scale sample out of range: 1.0 with
        // dither 0.8 rounds to 32768 and is held at 32767 instead of wrapping negative.
        return (short)Math.Clamp(Math.Round(x * 32767.0 + dither), -32768, 32767);
    }
}
