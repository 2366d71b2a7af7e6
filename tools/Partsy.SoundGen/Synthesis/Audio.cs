/*
 * Holds one or two equally long sample arrays, which the constructor checks, so the first channel
 * can stand for the length of both. Scaling changes the samples in place, while slicing builds a
 * new object.
 */
namespace Partsy.SoundGen.Synthesis;

/// <summary>Float samples at <see cref="Rate"/>, one array per channel, all of the same length.</summary>
public sealed class Audio
{
    public const int Rate = 44100;

    public Audio(params float[][] channels)
    {
        if (channels.Length is < 1 or > 2)
        {
            throw new ArgumentException("audio has one or two channels", nameof(channels));
        }
        foreach (var c in channels)
        {
            if (c.Length != channels[0].Length)
            {
                throw new ArgumentException("channels differ in length", nameof(channels));
            }
        }
        // The arrays are kept, not copied: later changes to the samples also show in the caller's
        // arrays.
        Channels = channels;
    }

    public float[][] Channels { get; }

    public int ChannelCount => Channels.Length;

    public int Length => Channels[0].Length;

    public double Seconds => Length / (double)Rate;

    /// <summary>
    /// Rounds to the nearest sample: 0.004 s is 176.4 and gives 176.
    /// </summary>
    public static int SamplesOf(double seconds) => (int)Math.Round(seconds * Rate);

    /// <summary>A copy of the samples in [start, start + length), clipped to the buffer.</summary>
    public Audio Slice(int start, int length)
    {
        // Start is clamped first so that Length - start cannot go negative. With 100 samples,
        // Slice(90, 20) returns 10 and Slice(120, 5) returns none.
        start = Math.Clamp(start, 0, Length);
        length = Math.Clamp(length, 0, Length - start);
        var channels = new float[ChannelCount][];
        for (int c = 0; c < ChannelCount; c++)
        {
            channels[c] = Channels[c].AsSpan(start, length).ToArray();
        }
        return new Audio(channels);
    }

    public void Scale(double gain)
    {
        foreach (var c in Channels)
        {
            for (int i = 0; i < c.Length; i++)
            {
                c[i] = (float)(c[i] * gain);
            }
        }
    }
}
