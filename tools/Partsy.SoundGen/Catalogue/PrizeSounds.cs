using Partsy.SoundGen.Synthesis;

namespace Partsy.SoundGen.Catalogue;

/// <summary>Sounds of the prize scene: the gift arriving, its paper, the knocks and the reveal.</summary>
public static class PrizeSounds
{
    /// <summary>The gift flies in with a soft whoosh and lands with a two-bell jingle.</summary>
    public static Audio Arrive()
    {
        var bus = Bus.ForSeconds(1.6);
        var whoosh = Fx.NoiseSweep(31, 0.9, t => 300 * Math.Pow(6, Envelope.Bump(t / 0.9, 0.6)), 1.4)
            .Shape(t => Envelope.Bump(t, 0.6))
            .Lowpass(4000);
        bus.AddAt(0, whoosh, 0.7);
        bus.AddAt(0.72, Instruments.Bell(Fx.Hz("G5"), 0.8, 0.6), 0.3);
        bus.AddAt(0.84, Instruments.Bell(Fx.Hz("C6"), 0.8, 0.6), 0.3);
        return Fx.Room(bus, wet: 0.2);
    }

    /// <summary>A strip of wrapping paper tears: crackly, bright but not harsh.</summary>
    public static Audio PaperTear()
    {
        const double seconds = 0.45;
        int n = Audio.SamplesOf(seconds);
        var noise = new Noise(41).White(n).Bandpass(2600, 0.9).Highpass(500);
        // Crackle: a train of tiny grains at random spacing and strength.
        var grains = new float[n];
        var rng = new Noise(42);
        for (int i = 0; i < n;)
        {
            double amp = rng.Range(0.3, 1);
            int len = Audio.SamplesOf(rng.Range(0.002, 0.006));
            for (int k = 0; k < len && i + k < n; k++)
            {
                grains[i + k] = (float)(amp * Math.Exp(-k / (len / 3.0)));
            }
            i += Audio.SamplesOf(rng.Range(0.004, 0.014));
        }
        for (int i = 0; i < n; i++)
        {
            noise[i] *= 0.35f + 0.65f * grains[i];
        }
        return Fx.Mono(noise.Shape(t => Envelope.Bump(t, 0.25)).Lowpass(7000));
    }

    /// <summary>A knock on the gift box: a hollow wooden "tok".</summary>
    public static Audio Knock()
    {
        var body = Osc.Partials(0.3, 180, 0.0008,
            new Partial(1, 1, 0.045),
            new Partial(2.61, 0.5, 0.025),
            new Partial(5.3, 0.22, 0.012));
        var click = new Noise(51).White(Audio.SamplesOf(0.02)).Lowpass(2500).AttackDecay(0.0003, 0.0015);
        var bus = Bus.ForSeconds(0.3);
        bus.Add(body, 0);
        bus.Add(click, 0, 0.5);
        return Fx.Room(bus, wet: 0.1, tail: 0.3);
    }

    /// <summary>The gift opens and the car appears: a magic climb of bells into a sparkling chord.</summary>
    public static Audio Reveal()
    {
        var bus = Bus.ForSeconds(2.4);
        string[] climb = ["C5", "D5", "E5", "G5", "A5", "C6", "D6", "E6", "G6", "A6", "C7"];
        for (int i = 0; i < climb.Length; i++)
        {
            bus.AddAt(i * 0.045, Instruments.Bell(Fx.Hz(climb[i]), 0.5 + 0.4 * i / climb.Length, 0.5), 0.25);
        }
        var whoosh = Fx.NoiseSweep(61, 0.55, t => 500 * Math.Pow(8, t / 0.55), 1.5).Shape(t => Envelope.Bump(t, 0.8));
        bus.AddAt(0, whoosh, 0.12);
        const double hit = 0.55;
        foreach (var note in (string[])["C6", "E6", "G6"])
        {
            bus.AddAt(hit, Instruments.Bell(Fx.Hz(note), 0.8, 0.7), 0.22);
        }
        bus.AddAt(hit, Instruments.Marimba(Fx.Hz("C5"), 1, seed: 62), 0.35);
        bus.AddAt(hit, Instruments.Marimba(Fx.Hz("G5"), 0.9, seed: 63), 0.3);
        foreach (var note in (string[])["C4", "G4", "E5"])
        {
            bus.AddAt(hit, Instruments.Pad(Fx.Hz(note), 0.8, attack: 0.1, release: 0.9), 0.1);
        }
        return Fx.Room(GameSounds.Lowpassed(bus, 9000), wet: 0.25, tail: 1.2);
    }
}
