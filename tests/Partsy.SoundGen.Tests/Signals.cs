/*
 * Provides a test tone and frequency measurements, with the peak search built on repeated
 * single-frequency magnitudes.
 */
using Partsy.SoundGen.Synthesis;

namespace Partsy.SoundGen.Tests;

/// <summary>Measurements the tests share.</summary>
internal static class Signals
{
    /// <summary>Magnitude of one frequency in a buffer (Goertzel), normalised by length.</summary>
    public static double Magnitude(float[] s, double freq, int start = 0, int length = -1)
    {
        // A negative length means up to the end of the buffer; an explicit one must fit after the
        // start, or the loop reads out of range.
        if (length < 0)
        {
            length = s.Length - start;
        }
        double w = 2 * Math.PI * freq / Audio.Rate;
        double coeff = 2 * Math.Cos(w);
        double q1 = 0, q2 = 0;
        for (int i = start; i < start + length; i++)
        {
            double q0 = coeff * q1 - q2 + s[i];
            q2 = q1;
            q1 = q0;
        }
        // The last two filter states give the magnitude without tracking phase. Over whole cycles,
        // a sine of amplitude 0.5 gives about 0.25.
        return Math.Sqrt(q1 * q1 + q2 * q2 - coeff * q1 * q2) / length;
    }

    /// <summary>The strongest frequency within ±<paramref name="span"/> (relative) of <paramref name="near"/>, in 0.05 % steps.</summary>
    public static double StrongestNear(float[] s, double near, double span = 0.06, int length = -1)
    {
        // Starting below zero lets the first probe win even in silence, and on a tie the lower
        // frequency stays.
        double best = near, bestMag = -1;
        for (double r = -span; r <= span; r += 0.0005)
        {
            double f = near * (1 + r);
            double m = Magnitude(s, f, 0, length);
            if (m > bestMag)
            {
                bestMag = m;
                best = f;
            }
        }
        return best;
    }

    public static float[] Tone(double freq, double seconds, double amp = 0.5) =>
        Osc.Sine(Audio.SamplesOf(seconds), freq).Gain(amp);
}
