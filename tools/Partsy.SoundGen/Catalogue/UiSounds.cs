using Partsy.SoundGen.Synthesis;

namespace Partsy.SoundGen.Catalogue;

/// <summary>Sounds of windows and controls: keypad, answers, toggle, window swooshes, swipe.</summary>
public static class UiSounds
{
    /// <summary>A keypad key: a short, soft wooden beep.</summary>
    public static Audio Keypad()
    {
        var bus = Bus.ForSeconds(0.25);
        bus.AddAt(0, Instruments.Marimba(Fx.Hz("A5"), 0.8, seed: 81, tauScale: 0.35), 0.6);
        bus.AddAt(0, Osc.Sine(Audio.SamplesOf(0.12), Fx.Hz("A5")).AttackDecay(0.003, 0.04), 0.3);
        return bus.ToAudio();
    }

    /// <summary>A wrong answer: a gentle, falling "oh-oh", nothing like a buzzer.</summary>
    public static Audio Wrong()
    {
        var bus = Bus.ForSeconds(0.75);
        double e4 = Fx.Hz("E4"), c4 = Fx.Hz("C4");
        bus.AddAt(0, Fx.SoftTone(Audio.SamplesOf(0.22), _ => e4).AttackRelease(0.015, 0.06), 0.5);
        var second = Fx.SoftTone(Audio.SamplesOf(0.42),
                t => c4 * Math.Pow(2, -0.5 / 12 * Math.Clamp((t - 0.2) / 0.2, 0, 1)) * (1 + 0.006 * Math.Sin(2 * Math.PI * 5 * t)))
            .AttackRelease(0.015, 0.2);
        bus.AddAt(0.25, second, 0.5);
        return Fx.Mono(bus.ToAudio().Channels[0].Lowpass(2500));
    }

    /// <summary>A right answer: a bright rising three-note chime.</summary>
    public static Audio Right()
    {
        var bus = Bus.ForSeconds(1.2);
        string[] notes = ["C5", "E5", "G5"];
        for (int i = 0; i < notes.Length; i++)
        {
            bus.AddAt(i * 0.1, Instruments.Marimba(Fx.Hz(notes[i]), 0.9, seed: 90 + i), 0.4);
            bus.AddAt(i * 0.1, Instruments.Bell(Fx.Hz(notes[i]) * 2, 0.6, 0.5), 0.15);
        }
        bus.AddAt(0.3, Instruments.Bell(Fx.Hz("C7"), 0.7, 0.7), 0.18);
        return Fx.Room(bus, wet: 0.2);
    }

    /// <summary>A toggle flips: two quick woody ticks.</summary>
    public static Audio Toggle()
    {
        var bus = Bus.ForSeconds(0.18);
        bus.AddAt(0, Tick(1200), 0.6);
        bus.AddAt(0.05, Tick(900), 0.6);
        return bus.ToAudio();
    }

    private static float[] Tick(double freq) =>
        Osc.Partials(0.1, freq, 0.0008, new Partial(1, 1, 0.018), new Partial(2.3, 0.3, 0.008));

    /// <summary>A window opens: a soft upward swoosh.</summary>
    public static Audio WindowOpen() =>
        Swoosh(91, 0.32, t => 400 * Math.Pow(5, t / 0.32), 0.6, 2);

    /// <summary>A window closes: the same swoosh downwards.</summary>
    public static Audio WindowClose() =>
        Swoosh(92, 0.32, t => 2000 * Math.Pow(0.2, t / 0.32), 0.4, 2);

    /// <summary>A swipe of the carousel or a page turn: a short airy swish.</summary>
    public static Audio Swipe() =>
        Swoosh(93, 0.25, t => 1200 * Math.Pow(2.2, t / 0.25), 0.35, 1.2);

    private static Audio Swoosh(int seed, double seconds, Func<double, double> centre, double peak, double q)
    {
        var s = Fx.NoiseSweep(seed, seconds, centre, q).Shape(t => Envelope.Bump(t, peak));
        return Fx.Mono(s.Lowpass(6000));
    }
}
