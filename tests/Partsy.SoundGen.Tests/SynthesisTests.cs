/*
 * Checks the sound generator by measuring its output rather than comparing it with stored sound.
 * The voices are rendered and their strongest partial is compared with the requested frequency;
 * the bus, filter and reverb are fed small known signals whose result can be worked out by hand.
 * Circular processing, where sound past the end of a buffer comes back at its start, is mostly set
 * against the open form of the same step. The oscillator and noise tests check step sizes, value
 * range and repeatability.
 */
using Partsy.SoundGen.Mastering;
using Partsy.SoundGen.Synthesis;

namespace Partsy.SoundGen.Tests;

public class SynthesisTests
{
    /// <summary>
    /// Several voices appear at more than one pitch, so that tuning is checked low and high: the
    /// pluck runs from 98 Hz to 1174.66 Hz.
    /// </summary>
    public static TheoryData<string, double> Voices => new()
    {
        { "music box", 523.25 },
        { "music box", 130.81 },
        { "marimba", 349.23 },
        { "marimba", 1046.5 },
        { "bell", 1567.98 },
        { "pluck", 98.0 },
        { "pluck", 440.0 },
        { "pluck", 1174.66 },
        { "bass", 87.31 },
        { "pad", 261.63 },
    };

    [Theory]
    [MemberData(nameof(Voices))]
    public void Every_voice_sounds_at_the_pitch_it_was_asked_for(string voice, double freq)
    {
        // The last arm is a catch-all, so a name added to Voices without an arm of its own is
        // rendered as the pad.
        float[] s = voice switch
        {
            "music box" => Instruments.MusicBox(freq),
            "marimba" => Instruments.Marimba(freq),
            "bell" => Instruments.Bell(freq),
            "pluck" => Instruments.Pluck(freq, 1.0),
            "bass" => Instruments.Bass(freq, 1.0),
            _ => Instruments.Pad(freq, 1.0),
        };

        // Only a quarter of a second is measured. The limit below is a ratio, so it scales with
        // pitch: 10 cents is about 2.5 Hz at 440 Hz.
        double found = Signals.StrongestNear(s, freq, length: Audio.SamplesOf(0.25));

        // Within 10 cents: the strongest component near the note is the note itself.
        Assert.InRange(1200 * Math.Log2(found / freq), -10, 10);
    }

    [Fact]
    public void A_circular_bus_wraps_the_overhang_to_its_start()
    {
        var bus = new Bus(100, 1, circular: true);
        // Thirty samples from position 90 of 100 fill 90 to 99, and the other twenty land on 0 to
        // 19.
        bus.Add(Enumerable.Repeat(1f, 30).ToArray(), 90);

        var a = bus.ToAudio().Channels[0];
        Assert.Equal(100, a.Length);
        Assert.All(a[90..], x => Assert.Equal(1f, x));
        Assert.All(a[..20], x => Assert.Equal(1f, x));
        Assert.All(a[20..90], x => Assert.Equal(0f, x));
    }

    [Fact]
    public void An_open_bus_grows_so_a_late_ringing_note_is_kept_whole()
    {
        var bus = new Bus(100, 2, circular: false);
        var note = Enumerable.Repeat(0.5f, 80).ToArray();
        // The note ends at 60 + 80 = 140, past the initial 100. Pan 0 with gain 1 must leave 0.5
        // in both channels, so the centre position neither boosts nor cuts.
        bus.Add(note, 60, gain: 1, pan: 0);

        var a = bus.ToAudio();
        Assert.Equal(140, a.Length);
        Assert.Equal(a.Channels[0], a.Channels[1]);
        Assert.All(a.Channels[0][60..], x => Assert.Equal(0.5f, x, 5));
    }

    [Fact]
    public void Panning_keeps_the_power_and_moves_it_between_channels()
    {
        var bus = new Bus(10, 2, circular: false);
        // The two impulses sit on different samples, so each pan setting can be read on its own.
        bus.Add([1f], 0, pan: -1);
        bus.Add([1f], 1, pan: 0.5);
        var a = bus.ToAudio();

        Assert.Equal(Math.Sqrt(2), a.Channels[0][0], 5);
        Assert.Equal(0, a.Channels[1][0], 5);
        // A centred sample gives 1² + 1² = 2. Hard left must reach √2 in one channel to match, and
        // any position between keeps the same sum.
        Assert.Equal(2, a.Channels[0][1] * a.Channels[0][1] + a.Channels[1][1] * a.Channels[1][1], 5);
        Assert.True(a.Channels[1][1] > a.Channels[0][1]);
    }

    [Fact]
    public void Filtering_a_loop_circularly_leaves_no_seam()
    {
        // A narrow resonant band has a long memory: run once from rest, the start of the buffer
        // is the filter waking up and does not follow on from the end.
        var noise = new Noise(5).White(Audio.SamplesOf(2));
        // Each run gets its own copy of the noise, so both filters see the same input even if a
        // run writes to its array.
        var plain = ((float[])noise.Clone()).Run(new Svf(SvfMode.Band, 300, 20));
        var circular = ((float[])noise.Clone()).RunCircular(new Svf(SvfMode.Band, 300, 20));

        // The plain run must be reported as a problem; without this, the null expected for the
        // circular run could come from a check that notices nothing.
        Assert.NotNull(EdgeChecks.Problem(new Audio(plain), loop: true));
        Assert.Null(EdgeChecks.Problem(new Audio(circular), loop: true));
    }

    [Fact]
    public void A_circular_reverb_rings_the_end_of_a_loop_into_its_start()
    {
        var dry = new float[Audio.SamplesOf(3)];
        // The impulse sits 100 samples before the end, so nearly all of its tail falls beyond the
        // buffer and only wrapping can bring it to the start.
        dry[^100] = 1;
        var wet = new Reverb { Wet = 1 }.Apply(new Audio(dry, (float[])dry.Clone()), circular: true);
        var open = new Reverb { Wet = 1 }.Apply(new Audio(dry), circular: false);

        double head = wet.Channels[0][..Audio.SamplesOf(0.3)].Sum(x => (double)x * x);
        double openHead = open.Channels[0][..Audio.SamplesOf(0.3)].Sum(x => (double)x * x);
        Assert.True(head > 1e-4, $"tail energy at the start {head}");
        // Exact zero holds because nothing sounds before the impulse, and an open reverb cannot
        // ring ahead of its input.
        Assert.Equal(0, openHead);
        // Both input channels are identical, so a difference here comes from the reverb treating
        // left and right differently.
        Assert.NotEqual(wet.Channels[0], wet.Channels[1]);
    }

    [Fact]
    public void Sweeps_and_harmonics_keep_their_phase_continuous()
    {
        int n = Audio.SamplesOf(0.5);
        var sweep = Osc.Sweep(n, t => t < 0.25 ? 200 : 2000);
        var harm = Osc.Harmonics(n, t => t < 0.25 ? 200 : 400, 5, k => 1.0 / k);

        // A phase jump would show as a step far larger than the highest frequency allows.
        double maxSweepStep = 2 * Math.PI * 2000 / Audio.Rate;
        // A unit sine moves at most 2πf/rate per sample, about 0.285 for 2000 Hz at 44100 samples
        // a second. The extra one percent absorbs rounding.
        for (int i = 1; i < n; i++)
        {
            Assert.True(Math.Abs(sweep[i] - sweep[i - 1]) <= maxSweepStep * 1.01, $"step at {i}");
        }
        Assert.True(EdgeChecks.StepQuantile(new Audio(harm), 1.0) < 0.5);
    }

    [Fact]
    public void Noise_is_repeatable_per_seed()
    {
        Assert.Equal(new Noise(3).White(64), new Noise(3).White(64));
        Assert.NotEqual(new Noise(3).White(64), new Noise(4).White(64));
        Assert.All(new Noise(9).White(10000), x => Assert.InRange(x, -1f, 1f));
    }
}
