namespace Partsy.SoundGen.Synthesis;

/// <summary>Amplitude shapes applied in place; times are in seconds.</summary>
public static class Envelope
{
    /// <summary>Linear rise over <paramref name="attack"/>, then exponential decay with time constant <paramref name="tau"/>.</summary>
    public static float[] AttackDecay(this float[] s, double attack, double tau)
    {
        int a = Math.Max(1, Audio.SamplesOf(attack));
        double k = Math.Exp(-1.0 / (tau * Audio.Rate));
        double env = 1;
        for (int i = 0; i < s.Length; i++)
        {
            if (i < a)
            {
                s[i] *= i / (float)a;
            }
            else
            {
                env *= k;
                s[i] *= (float)env;
            }
        }
        return s;
    }

    /// <summary>Raised-cosine rise over <paramref name="attack"/>, hold, raised-cosine fall over the last <paramref name="release"/>.</summary>
    public static float[] AttackRelease(this float[] s, double attack, double release)
    {
        int a = Math.Min(s.Length, Math.Max(1, Audio.SamplesOf(attack)));
        int r = Math.Min(s.Length, Math.Max(1, Audio.SamplesOf(release)));
        for (int i = 0; i < a; i++)
        {
            s[i] *= (float)(0.5 - 0.5 * Math.Cos(Math.PI * i / a));
        }
        for (int i = 0; i < r; i++)
        {
            s[s.Length - 1 - i] *= (float)(0.5 - 0.5 * Math.Cos(Math.PI * i / r));
        }
        return s;
    }

    /// <summary>Multiplies by <paramref name="shape"/>(t) where t runs from 0 to 1 over the buffer.</summary>
    public static float[] Shape(this float[] s, Func<double, double> shape)
    {
        for (int i = 0; i < s.Length; i++)
        {
            s[i] *= (float)shape(i / (double)Math.Max(1, s.Length - 1));
        }
        return s;
    }

    public static float[] Gain(this float[] s, double gain)
    {
        for (int i = 0; i < s.Length; i++)
        {
            s[i] *= (float)gain;
        }
        return s;
    }

    /// <summary>Adds <paramref name="other"/> (scaled) into this buffer, as far as both reach.</summary>
    public static float[] Plus(this float[] s, float[] other, double gain = 1)
    {
        int n = Math.Min(s.Length, other.Length);
        for (int i = 0; i < n; i++)
        {
            s[i] += (float)(other[i] * gain);
        }
        return s;
    }

    /// <summary>Smooth bump that rises from 0 to 1 at <paramref name="peak"/> and returns to 0 at 1 (t in 0..1).</summary>
    public static double Bump(double t, double peak)
    {
        if (t <= 0 || t >= 1)
        {
            return 0;
        }
        double u = t < peak ? t / peak : (1 - t) / (1 - peak);
        return Math.Sin(u * Math.PI / 2) * Math.Sin(u * Math.PI / 2);
    }
}
