using Partsy.SoundGen.Synthesis;

namespace Partsy.SoundGen.Mastering;

/// <summary>Edge treatment of one-shot sounds: trimmed silence and short raised-cosine fades, so nothing clicks.</summary>
public static class Fades
{
    /// <summary>
    /// Cuts the quiet tail after the last sample louder than <paramref name="floorDb"/> below the
    /// peak; returns the trimmed audio (the same object when nothing is cut).
    /// </summary>
    public static Audio TrimTail(Audio a, double floorDb = -50)
    {
        double threshold = Levels.Peak(a) * Levels.FromDb(floorDb);
        int last = 0;
        foreach (var c in a.Channels)
        {
            for (int i = c.Length - 1; i > last; i--)
            {
                if (Math.Abs(c[i]) > threshold)
                {
                    last = i;
                    break;
                }
            }
        }
        int length = Math.Min(a.Length, last + 1 + Audio.SamplesOf(0.005));
        return length >= a.Length ? a : a.Slice(0, length);
    }

    /// <summary>Fades in over <paramref name="fadeIn"/> and out over <paramref name="fadeOut"/> seconds; the first and last samples become 0.</summary>
    public static void Apply(Audio a, double fadeIn, double fadeOut)
    {
        int n = a.Length;
        int fi = Math.Min(n, Math.Max(1, Audio.SamplesOf(fadeIn)));
        int fo = Math.Min(n, Math.Max(1, Audio.SamplesOf(fadeOut)));
        foreach (var c in a.Channels)
        {
            for (int i = 0; i < fi; i++)
            {
                c[i] *= (float)(0.5 - 0.5 * Math.Cos(Math.PI * i / fi));
            }
            for (int i = 0; i < fo; i++)
            {
                c[n - 1 - i] *= (float)(0.5 - 0.5 * Math.Cos(Math.PI * i / fo));
            }
        }
    }

    /// <summary>The audio with <paramref name="seconds"/> of silence in front.</summary>
    public static Audio PadStart(Audio a, double seconds)
    {
        int lead = Audio.SamplesOf(seconds);
        if (lead <= 0)
        {
            return a;
        }
        var channels = new float[a.ChannelCount][];
        for (int c = 0; c < channels.Length; c++)
        {
            channels[c] = new float[lead + a.Length];
            a.Channels[c].CopyTo(channels[c], lead);
        }
        return new Audio(channels);
    }
}
