using Partsy.SoundGen.Synthesis;

namespace Partsy.SoundGen.Catalogue;

/// <summary>
/// Background loops. Every slow movement in them (waves, gusts, engine wobble) is a whole number
/// of cycles per loop and every filter runs circularly, so the end flows into the start unheard.
/// </summary>
public static class Ambients
{
    /// <summary>Calm sea: three unequal waves rolling in and washing out per loop.</summary>
    public static Audio Sea()
    {
        const double seconds = 16;
        int n = Audio.SamplesOf(seconds);
        double Wave(double t)
        {
            double phase = 2 * Math.PI * (3 * t / seconds) + 0.6 * Math.Sin(2 * Math.PI * t / seconds);
            return Math.Pow(0.5 - 0.5 * Math.Cos(phase), 1.5);
        }
        var rumble = new Noise(301).White(n).RunCircular(new PinkFilter()).RunCircular(new Svf(SvfMode.High, 120, 0.7));
        rumble.RunVarying(new Svf(SvfMode.Low, 400, 0.6), (f, t) => f.Set(350 + 900 * Wave(t), 0.6), circular: true);
        var fizz = new Noise(302).White(n).RunCircular(new Svf(SvfMode.High, 2500, 0.7)).RunCircular(new Svf(SvfMode.Low, 6000, 0.7));
        var s = new float[n];
        for (int i = 0; i < n; i++)
        {
            double t = i / (double)Audio.Rate;
            double wash = Wave((t - 0.5 + seconds) % seconds);
            s[i] = (float)(rumble[i] * (0.2 + 0.8 * Wave(t)) + fizz[i] * 0.2 * wash * wash);
        }
        return new Audio(s);
    }

    /// <summary>A soft breeze: a band of noise whose pitch and strength drift in slow gusts.</summary>
    public static Audio Wind()
    {
        const double seconds = 16;
        int n = Audio.SamplesOf(seconds);
        double Gust(double t) =>
            0.5 + 0.35 * Math.Sin(2 * Math.PI * 2 * t / seconds + 0.8 * Math.Sin(2 * Math.PI * 3 * t / seconds))
                + 0.15 * Math.Sin(2 * Math.PI * 5 * t / seconds + 1.3);
        var low = new Noise(401).White(n).RunCircular(new PinkFilter());
        low.RunVarying(new Svf(SvfMode.Band, 400, 1.5), (f, t) => f.Set(300 + 450 * Gust(t), 1.5 + 1.5 * Gust(t)), circular: true);
        var whistle = new Noise(402).White(n);
        whistle.RunVarying(new Svf(SvfMode.Band, 900, 5), (f, t) => f.Set(700 + 400 * Gust((t + 3) % seconds), 5), circular: true);
        var s = new float[n];
        for (int i = 0; i < n; i++)
        {
            double g = Gust(i / (double)Audio.Rate);
            s[i] = (float)((low[i] + whistle[i] * 0.25) * (0.4 + 0.6 * g));
        }
        return new Audio(s.RunCircular(new Svf(SvfMode.Low, 4000, 0.7)));
    }

    /// <summary>A toy motor purring at an even pace, for pictures that drive.</summary>
    public static Audio Motor()
    {
        const double seconds = 4;
        const double firing = 48; // 192 whole cycles per loop
        int n = Audio.SamplesOf(seconds);
        var engine = Osc.Harmonics(n, t => firing * (1 + 0.03 * Math.Sin(2 * Math.PI * 2 * t / seconds)), 30, k => 1 / Math.Pow(k, 1.1));
        var hiss = new Noise(501).White(n).RunCircular(new PinkFilter()).RunCircular(new Svf(SvfMode.Band, 600, 0.8));
        for (int i = 0; i < n; i++)
        {
            double t = i / (double)Audio.Rate;
            engine[i] = (float)(engine[i] * (0.85 + 0.15 * Math.Sin(2 * Math.PI * 16 * t / seconds)) + hiss[i] * 0.3);
        }
        return new Audio(engine.RunCircular(new Svf(SvfMode.Low, 1100, 0.7)).RunCircular(new Svf(SvfMode.High, 80, 0.7)));
    }
}
