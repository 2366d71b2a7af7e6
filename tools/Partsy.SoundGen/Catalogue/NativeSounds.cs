using Partsy.SoundGen.Synthesis;

namespace Partsy.SoundGen.Catalogue;

/// <summary>The short sounds of the native sound pool: button click, part picked up, part sent back.</summary>
public static class NativeSounds
{
    /// <summary>A soft wooden "tock" with a bubble-like pitch drop.</summary>
    public static Audio Click()
    {
        int n = Audio.SamplesOf(0.14);
        Func<double, double> f = t => 700 + 500 * Math.Exp(-t / 0.008);
        var s = Osc.Sweep(n, f).AttackDecay(0.001, 0.03)
            .Plus(Osc.Sweep(n, t => 2 * f(t)).AttackDecay(0.001, 0.012), 0.15);
        var tick = new Noise(11).White(Audio.SamplesOf(0.01)).Bandpass(2500, 1.2).AttackDecay(0.0003, 0.0015);
        return Fx.Mono(s.Plus(tick, 0.3).Lowpass(6000));
    }

    /// <summary>A rising "bloop": the part lifts off.</summary>
    public static Audio TakePart()
    {
        int n = Audio.SamplesOf(0.2);
        var s = Fx.SoftTone(n, Fx.Glide(320, 700, 0.11)).Shape(t => Envelope.Bump(t, 0.15));
        return Fx.Mono(s.Lowpass(5000));
    }

    /// <summary>A gentle falling slide: the part glides home.</summary>
    public static Audio MoveBack()
    {
        int n = Audio.SamplesOf(0.38);
        var glide = Fx.Glide(760, 360, 0.34);
        var s = Fx.SoftTone(n, t => glide(t) * (1 + 0.012 * Math.Sin(2 * Math.PI * 7 * t)))
            .Shape(t => Envelope.Bump(t, 0.1));
        return Fx.Mono(s.Lowpass(4500));
    }
}
