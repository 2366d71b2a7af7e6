namespace Partsy.SoundGen.Synthesis;

/// <summary>A streaming filter: one sample in, one out, with internal state.</summary>
public interface ISampleFilter
{
    float Process(float x);
}

public static class Filters
{
    /// <summary>Runs the filter over the buffer in place.</summary>
    public static float[] Run(this float[] s, ISampleFilter f)
    {
        for (int i = 0; i < s.Length; i++)
        {
            s[i] = f.Process(s[i]);
        }
        return s;
    }

    /// <summary>
    /// Runs the filter over the buffer as if it repeated for ever: a first pass only warms the state
    /// up, the second pass writes the output. The end of the result then flows into its start, so a
    /// loop stays seamless as long as the filter's memory is shorter than the buffer.
    /// </summary>
    public static float[] RunCircular(this float[] s, ISampleFilter f)
    {
        for (int i = 0; i < s.Length; i++)
        {
            f.Process(s[i]);
        }
        return s.Run(f);
    }

    /// <summary>Runs a filter whose settings change per sample: <paramref name="step"/>(filter, t in seconds) before each sample.</summary>
    public static float[] RunVarying<T>(this float[] s, T f, Action<T, double> step, bool circular = false)
        where T : ISampleFilter
    {
        int passes = circular ? 2 : 1;
        var input = circular ? (float[])s.Clone() : s;
        for (int p = 0; p < passes; p++)
        {
            for (int i = 0; i < s.Length; i++)
            {
                step(f, i / (double)Audio.Rate);
                float y = f.Process(input[i]);
                if (p == passes - 1)
                {
                    s[i] = y;
                }
            }
        }
        return s;
    }

    public static float[] Lowpass(this float[] s, double cutoff, double q = 0.707) =>
        s.Run(new Svf(SvfMode.Low, cutoff, q));

    public static float[] Highpass(this float[] s, double cutoff, double q = 0.707) =>
        s.Run(new Svf(SvfMode.High, cutoff, q));

    public static float[] Bandpass(this float[] s, double centre, double q) =>
        s.Run(new Svf(SvfMode.Band, centre, q));
}

public enum SvfMode
{
    Low,
    Band,
    High,
}

/// <summary>
/// Trapezoidal state-variable filter: stable while its cutoff moves, so it serves both fixed
/// tone shaping and sweeps. The band output is normalised to unit gain at the centre.
/// </summary>
public sealed class Svf : ISampleFilter
{
    private readonly SvfMode _mode;
    private double _ic1, _ic2, _a1, _a2, _a3, _k;

    public Svf(SvfMode mode, double cutoff, double q)
    {
        _mode = mode;
        Set(cutoff, q);
    }

    public void Set(double cutoff, double q)
    {
        double g = Math.Tan(Math.PI * Math.Clamp(cutoff, 10, Audio.Rate * 0.49) / Audio.Rate);
        _k = 1 / q;
        _a1 = 1 / (1 + g * (g + _k));
        _a2 = g * _a1;
        _a3 = g * _a2;
    }

    public float Process(float x)
    {
        double v3 = x - _ic2;
        double v1 = _a1 * _ic1 + _a2 * v3;
        double v2 = _ic2 + _a2 * _ic1 + _a3 * v3;
        _ic1 = 2 * v1 - _ic1;
        _ic2 = 2 * v2 - _ic2;
        return _mode switch
        {
            SvfMode.Low => (float)v2,
            SvfMode.Band => (float)(v1 * _k),
            _ => (float)(x - _k * v1 - v2),
        };
    }
}

/// <summary>Shapes white noise to a -3 dB per octave slope (a sum of one-pole lowpasses).</summary>
public sealed class PinkFilter : ISampleFilter
{
    private double _b0, _b1, _b2, _b3, _b4, _b5;

    public float Process(float w)
    {
        _b0 = 0.99886 * _b0 + w * 0.0555179;
        _b1 = 0.99332 * _b1 + w * 0.0750759;
        _b2 = 0.96900 * _b2 + w * 0.1538520;
        _b3 = 0.86650 * _b3 + w * 0.3104856;
        _b4 = 0.55000 * _b4 + w * 0.5329522;
        _b5 = -0.7616 * _b5 - w * 0.0168980;
        return (float)((_b0 + _b1 + _b2 + _b3 + _b4 + _b5 + w * 0.5362) * 0.11);
    }
}
