/*
 * Writes audio to memory and reads the bytes back field by field, so the reads must follow the
 * order of the WAV header exactly. A second test calls the sample conversion directly to pin down
 * rounding, clamping and silence.
 */
using Partsy.SoundGen.Output;
using Partsy.SoundGen.Synthesis;

namespace Partsy.SoundGen.Tests;

public class WavWriterTests
{
    [Fact]
    public void Writes_a_16_bit_pcm_header_and_interleaved_samples()
    {
        // Three frames of two 16-bit channels make 12 bytes of data, the number behind both size
        // fields below.
        var a = new Audio([0f, 0.5f, -1f], [0f, -0.5f, 1f]);
        using var ms = new MemoryStream();

        WavWriter.Write(ms, a);

        var r = new BinaryReader(new MemoryStream(ms.ToArray()));
        Assert.Equal("RIFF", new string(r.ReadChars(4)));
        Assert.Equal(36 + 12, r.ReadInt32());
        Assert.Equal("WAVEfmt ", new string(r.ReadChars(8)));
        Assert.Equal(16, r.ReadInt32());
        Assert.Equal(1, r.ReadInt16());          // PCM
        Assert.Equal(2, r.ReadInt16());          // channels
        Assert.Equal(44100, r.ReadInt32());
        Assert.Equal(44100 * 4, r.ReadInt32());  // byte rate
        Assert.Equal(4, r.ReadInt16());          // block align
        Assert.Equal(16, r.ReadInt16());
        Assert.Equal("data", new string(r.ReadChars(4)));
        Assert.Equal(12, r.ReadInt32());
        // The order is left, right, left, right, so samples 2 and 3 are the 0.5 and -0.5 of the
        // second frame. The ranges leave room for dither.
        var samples = Enumerable.Range(0, 6).Select(_ => r.ReadInt16()).ToArray();
        Assert.Equal(0, samples[0]);
        Assert.Equal(0, samples[1]);
        Assert.InRange(samples[2], 16382, 16385);
        Assert.InRange(samples[3], -16385, -16382);
        Assert.InRange(samples[4], -32768, -32766);
        Assert.InRange(samples[5], 32766, 32767);
    }

    /// <summary>
    /// Silence ignores dither: 0 with 0.9 stays 0 instead of rounding to 1. Values beyond full
    /// scale stop at the 16-bit limits instead of wrapping round.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.9, 0)]
    [InlineData(2f, 0.9, 32767)]
    [InlineData(-2f, -0.9, -32768)]
    [InlineData(0.25f, 0, 8192)]
    public void Samples_convert_with_clamping_and_exact_silence(float x, double dither, short expected)
    {
        Assert.Equal(expected, WavWriter.ToPcm(x, dither));
    }
}
