namespace Partsy.SoundGen.Synthesis;

/// <summary>One partial of an additive tone: frequency ratio, amplitude and decay time constant in seconds.</summary>
public readonly record struct Partial(double Ratio, double Amp, double Tau);

/// <summary>Phase-accumulating oscillators; frequencies may change per sample without clicks.</summary>
public static class Osc
{
    public static float[] Sine(int n, double freq, double phase = 0)
    {
        var s = new float[n];
        double w = 2 * Math.PI * freq / Audio.Rate;
        for (int i = 0; i < n; i++)
        {
            s[i] = (float)Math.Sin(phase + w * i);
        }
        return s;
    }

    /// <summary>A sine whose frequency follows <paramref name="freqAt"/> (seconds → Hz).</summary>
    public static float[] Sweep(int n, Func<double, double> freqAt, double phase = 0)
    {
        var s = new float[n];
        for (int i = 0; i < n; i++)
        {
            s[i] = (float)Math.Sin(phase);
            phase += 2 * Math.PI * freqAt(i / (double)Audio.Rate) / Audio.Rate;
        }
        return s;
    }

    /// <summary>
    /// A sum of harmonics 1..count of a frequency that follows <paramref name="freqAt"/>, each at
    /// amplitude <paramref name="ampOf"/>(k), dropping any that would pass the Nyquist limit.
    /// </summary>
    public static float[] Harmonics(int n, Func<double, double> freqAt, int count, Func<int, double> ampOf)
    {
        var s = new float[n];
        double phase = 0;
        for (int i = 0; i < n; i++)
        {
            double f = freqAt(i / (double)Audio.Rate);
            double v = 0;
            for (int k = 1; k <= count && k * f < Audio.Rate * 0.45; k++)
            {
                v += ampOf(k) * Math.Sin(k * phase);
            }
            s[i] = (float)v;
            phase += 2 * Math.PI * f / Audio.Rate;
            if (phase > 2 * Math.PI * 1e6)
            {
                phase %= 2 * Math.PI;
            }
        }
        return s;
    }

    /// <summary>Additive tone of exponentially decaying partials with a short linear attack.</summary>
    public static float[] Partials(double seconds, double freq, double attack, params Partial[] partials)
    {
        int n = Audio.SamplesOf(seconds);
        var s = new float[n];
        int a = Math.Max(1, Audio.SamplesOf(attack));
        foreach (var p in partials)
        {
            double f = freq * p.Ratio;
            if (f >= Audio.Rate * 0.45)
            {
                continue;
            }
            // A rotating phasor, scaled by the decay each step: one multiply-add per sample.
            double w = 2 * Math.PI * f / Audio.Rate;
            double k = Math.Exp(-1.0 / (p.Tau * Audio.Rate));
            double cw = Math.Cos(w) * k, sw = Math.Sin(w) * k;
            double re = p.Amp, im = 0;
            for (int i = 0; i < n; i++)
            {
                double ramp = i < a ? i / (double)a : 1;
                s[i] += (float)(im * ramp);
                (re, im) = (re * cw - im * sw, re * sw + im * cw);
            }
        }
        return s;
    }
}
