using Partsy.SoundGen.Synthesis;

namespace Partsy.SoundGen.Catalogue;

/// <summary>Toy-car sounds: the friendly horn and the purring drive-off.</summary>
public static class CarSounds
{
    /// <summary>"Beep-beep": a two-tone toy horn, each blast sliding up into pitch.</summary>
    public static Audio Beep()
    {
        var bus = Bus.ForSeconds(0.55);
        var blast = Blast(Fx.Hz("D5")).Plus(Blast(Fx.Hz("F#5")), 0.6);
        bus.AddAt(0, blast, 0.6);
        bus.AddAt(0.21, blast, 0.6);
        return Fx.Room(bus, wet: 0.08, tail: 0.3);
    }

    private static float[] Blast(double freq)
    {
        int n = Audio.SamplesOf(0.15);
        Func<double, double> f = t => freq * Math.Pow(2, -Math.Exp(-t / 0.012) / 12);
        return Osc.Harmonics(n, f, 6, k => k switch { 1 => 1, 2 => 0.45, 3 => 0.3, 4 => 0.12, 5 => 0.08, _ => 0.04 })
            .AttackRelease(0.008, 0.03)
            .Lowpass(3500);
    }

    /// <summary>The car purrs, speeds up and drives away, its pitch dropping as it passes.</summary>
    public static Audio DriveAway()
    {
        const double seconds = 1.9;
        int n = Audio.SamplesOf(seconds);
        // A small electric toy motor: a high, even whirr that rises as it speeds up.
        Func<double, double> f = t =>
            (110 + 90 * (1 - Math.Exp(-t / 0.5))) * (1 - 0.12 * SmoothStep(1.1, 1.7, t));
        var engine = Osc.Harmonics(n, f, 24, k => 1.0 / k).Lowpass(1400, 0.8);
        var whirr = Osc.Harmonics(n, t => 4 * f(t), 2, k => k == 1 ? 1 : 0.3);
        var tyres = new Noise(71).Pink(n).Bandpass(1200, 0.7);
        var s = engine.Plus(whirr, 0.12).Plus(tyres, 0.5).Shape(t => Envelope.Bump(t, 0.25));
        return Fx.Mono(s.Lowpass(3000));
    }

    private static double SmoothStep(double a, double b, double x)
    {
        double t = Math.Clamp((x - a) / (b - a), 0, 1);
        return t * t * (3 - 2 * t);
    }
}
