using Partsy.SoundGen.Synthesis;

namespace Partsy.SoundGen.Catalogue;

/// <summary>Sounds of the assembly scene.</summary>
public static class GameSounds
{
    /// <summary>A part locks into its place: a woody knock with a bright two-bell "ding".</summary>
    public static Audio Snap()
    {
        var bus = Bus.ForSeconds(1.0);
        int n = Audio.SamplesOf(0.12);
        bus.Add(Osc.Sweep(n, t => 110 + 90 * Math.Exp(-t / 0.015)).AttackDecay(0.001, 0.03), 0, 0.5);
        bus.AddAt(0, Instruments.Marimba(Fx.Hz("G4"), 0.9, seed: 3, tauScale: 0.5), 0.6);
        bus.AddAt(0.02, Instruments.Bell(Fx.Hz("C6"), 0.8, 0.4), 0.45);
        bus.AddAt(0.07, Instruments.Bell(Fx.Hz("G6"), 0.7, 0.35), 0.3);
        return Fx.Room(bus, wet: 0.12);
    }

    /// <summary>Stars twinkle: a quick climb of soft bells over a faint shimmer.</summary>
    public static Audio Stars()
    {
        var bus = Bus.ForSeconds(1.6);
        var rng = new Noise(7);
        string[] notes = ["G5", "C6", "D6", "E6", "G6", "A6", "C7", "E7"];
        for (int i = 0; i < notes.Length; i++)
        {
            double at = i * 0.07 + rng.Range(-0.008, 0.008);
            bus.AddAt(at, Instruments.Bell(Fx.Hz(notes[i]), rng.Range(0.55, 0.9), 0.5), 0.35);
        }
        var shimmer = new Noise(8).White(Audio.SamplesOf(0.9)).Bandpass(6500, 2)
            .Shape(t => Envelope.Bump(t, 0.5) * (0.6 + 0.4 * Math.Sin(2 * Math.PI * 9 * t)));
        bus.AddAt(0.05, shimmer, 0.05);
        return Fx.Room(Lowpassed(bus, 9000), wet: 0.25);
    }

    /// <summary>The picture is finished: a bright little "ta-da" with a marimba roll and a warm chord.</summary>
    public static Audio Finish()
    {
        var bus = Bus.ForSeconds(3.2);
        string[] run = ["C5", "E5", "G5", "C6"];
        for (int i = 0; i < run.Length; i++)
        {
            bus.AddAt(i * 0.11, Instruments.Marimba(Fx.Hz(run[i]), 0.85, seed: i), 0.45);
        }
        const double hit = 0.5;
        string[] chord = ["C5", "E5", "G5", "C6"];
        foreach (var note in chord)
        {
            bus.AddAt(hit, Instruments.Marimba(Fx.Hz(note), 1, seed: 10), 0.3);
        }
        bus.AddAt(hit, Instruments.Bell(Fx.Hz("C7"), 0.7), 0.2);
        bus.AddAt(hit + 0.08, Instruments.Bell(Fx.Hz("E7"), 0.6), 0.14);
        // A roll on the chord that fades away.
        for (int i = 0; i < 14; i++)
        {
            double v = 0.7 * Math.Pow(0.82, i);
            bus.AddAt(hit + 0.07 + i * 0.065, Instruments.Marimba(Fx.Hz(chord[i % chord.Length]), v, seed: 20 + i), 0.3);
        }
        foreach (var note in (string[])["C4", "E4", "G4"])
        {
            bus.AddAt(hit, Instruments.Pad(Fx.Hz(note), 1.0, attack: 0.15, release: 0.9), 0.12);
        }
        return Fx.Room(bus, wet: 0.22, tail: 1.2);
    }

    /// <summary>A balloon pops: a soft, round pop rather than a bang.</summary>
    public static Audio BalloonPop()
    {
        int n = Audio.SamplesOf(0.16);
        var burst = new Noise(21).White(n).Bandpass(1400, 0.7).Lowpass(5000).AttackDecay(0.0005, 0.018);
        var thump = Osc.Sweep(n, t => 90 + 260 * Math.Exp(-t / 0.012)).AttackDecay(0.001, 0.035);
        var bus = Bus.ForSeconds(0.16);
        bus.Add(burst, 0, 0.9);
        bus.Add(thump, 0, 0.6);
        return Fx.Room(bus, wet: 0.08, tail: 0.3);
    }

    /// <summary>The hint hand appears: a soft rising two-note "pling".</summary>
    public static Audio Hint()
    {
        var bus = Bus.ForSeconds(0.7);
        bus.AddAt(0, Osc.Partials(0.5, Fx.Hz("G5"), 0.004, new Partial(1, 1, 0.12), new Partial(2, 0.1, 0.04)), 0.5);
        bus.AddAt(0.1, Osc.Partials(0.6, Fx.Hz("D6"), 0.004, new Partial(1, 1, 0.16), new Partial(2, 0.1, 0.05)), 0.5);
        return Fx.Room(bus, wet: 0.12, tail: 0.5);
    }

    internal static Bus Lowpassed(Bus bus, double cutoff)
    {
        var a = bus.ToAudio();
        var result = new Bus(a.Length, a.ChannelCount, circular: false);
        foreach (var c in a.Channels)
        {
            c.Lowpass(cutoff);
        }
        result.AddAudio(a, 0);
        return result;
    }
}
