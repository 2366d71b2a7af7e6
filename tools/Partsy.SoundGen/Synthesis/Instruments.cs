namespace Partsy.SoundGen.Synthesis;

/// <summary>
/// Soft pitched voices, each rendered as one note at roughly unit amplitude. The timbres are all
/// built from decaying sine partials: warm, round and free of buzz, as suits small ears.
/// </summary>
public static class Instruments
{
    /// <summary>A music-box tine: a pure ringing fundamental with faint high overtones.</summary>
    public static float[] MusicBox(double freq, double velocity = 1, double tauScale = 1)
    {
        double tau = Math.Clamp(1.3 * Math.Sqrt(523.25 / freq), 0.35, 1.6) * tauScale;
        return Osc.Partials(tau * 6, freq, 0.003,
                new Partial(1, 1, tau),
                new Partial(2, 0.10 * velocity, tau * 0.4),
                new Partial(3, 0.04 * velocity, tau * 0.25),
                new Partial(6.27, 0.035 * velocity, tau * 0.1))
            .Gain(velocity)
            .AttackRelease(0, 0.05);
    }

    /// <summary>A marimba bar: fundamental, the bar's tuned overtone near 4x and a little mallet knock.</summary>
    public static float[] Marimba(double freq, double velocity = 1, int seed = 0, double tauScale = 1)
    {
        double tau = Math.Clamp(0.45 * Math.Pow(261.6 / freq, 0.6), 0.1, 0.9) * tauScale;
        var tone = Osc.Partials(tau * 6, freq, 0.002,
            new Partial(1, 1, tau),
            new Partial(3.93, 0.22 * velocity, tau * 0.22),
            new Partial(9.2, 0.05 * velocity, tau * 0.08));
        var knock = new Noise(seed).White(Audio.SamplesOf(0.012)).Lowpass(Math.Min(freq * 4, 3500)).AttackDecay(0.0005, 0.002);
        return tone.Plus(knock, 0.25 * velocity).Gain(velocity).AttackRelease(0, 0.03);
    }

    /// <summary>A small glockenspiel bell, for sparkles and chimes.</summary>
    public static float[] Bell(double freq, double velocity = 1, double tauScale = 1)
    {
        double tau = Math.Clamp(0.7 * Math.Sqrt(1046.5 / freq), 0.2, 1.2) * tauScale;
        return Osc.Partials(tau * 6, freq, 0.0015,
                new Partial(1, 1, tau),
                new Partial(2.76, 0.3 * velocity, tau * 0.45),
                new Partial(5.40, 0.12 * velocity, tau * 0.25),
                new Partial(8.93, 0.05 * velocity, tau * 0.15))
            .Gain(velocity)
            .AttackRelease(0, 0.04);
    }

    /// <summary>A warm sustained chord tone: slightly detuned sines with a slow swell and a long release.</summary>
    public static float[] Pad(double freq, double seconds, double attack = 0.4, double release = 0.8)
    {
        int n = Audio.SamplesOf(seconds + release);
        var s = new float[n];
        foreach (double cents in (double[])[-5, 0, 5])
        {
            double f = freq * Math.Pow(2, cents / 1200);
            s.Plus(Osc.Sine(n, f, cents), 1 / 3.0);
            s.Plus(Osc.Sine(n, 2 * f, cents * 2), 0.05);
        }
        return s.AttackRelease(attack, release);
    }

    /// <summary>A round plucked bass: sine with a touch of second and third harmonic.</summary>
    public static float[] Bass(double freq, double seconds, double velocity = 1)
    {
        int n = Audio.SamplesOf(seconds);
        var s = Osc.Sine(n, freq)
            .Plus(Osc.Sine(n, 2 * freq), 0.25)
            .Plus(Osc.Sine(n, 3 * freq), 0.06);
        return s.AttackDecay(0.008, 0.45).AttackRelease(0, 0.06).Gain(velocity);
    }

    /// <summary>A soft brushed shaker tick.</summary>
    public static float[] Shaker(int seed, double velocity = 1)
    {
        return new Noise(seed).White(Audio.SamplesOf(0.08))
            .Highpass(4000)
            .Lowpass(9000)
            .AttackDecay(0.004, 0.018)
            .Gain(velocity);
    }

    /// <summary>
    /// A soft plucked nylon string (Karplus-Strong: a burst of mellow noise circulating in a
    /// damped delay line of one period, read at a fractional position so high notes stay in tune).
    /// </summary>
    public static float[] Pluck(double freq, double seconds, double ring = 1.2, double brightness = 0.5, int seed = 0)
    {
        int n = Audio.SamplesOf(seconds);
        var y = new double[n];
        double period = Audio.Rate / freq;
        // The two-tap average in the loop adds half a sample of delay.
        double delay = period - 0.5;
        int whole = (int)Math.Floor(delay);
        double frac = delay - whole;
        double g = Math.Pow(10, -3 / (freq * ring));
        int burst = (int)Math.Round(period);
        var rng = new Noise(seed);
        double lp = 0;
        double At(int i) => i >= 0 ? y[i] : 0;
        for (int i = 0; i < n; i++)
        {
            double excite = 0;
            if (i < burst)
            {
                lp += brightness * (rng.Next() * 2 - 1 - lp);
                excite = lp;
            }
            double d0 = At(i - whole) * (1 - frac) + At(i - whole - 1) * frac;
            double d1 = At(i - whole - 1) * (1 - frac) + At(i - whole - 2) * frac;
            y[i] = excite + g * 0.5 * (d0 + d1);
        }
        var s = new float[n];
        for (int i = 0; i < n; i++)
        {
            s[i] = (float)(y[i] * 2);
        }
        return s.Lowpass(Math.Min(freq * 6, 5000)).AttackRelease(0.001, 0.08);
    }
}
