using Partsy.SoundGen.Mastering;
using Partsy.SoundGen.Synthesis;

namespace Partsy.SoundGen.Tests;

public class MasteringTests
{
    private static readonly MasterSettings OneShot = new(-18, -1.5, Loop: false);
    private static readonly MasterSettings LoopSettings = new(-21, -1.5, Loop: true);

    /// <summary>A sharp click on top of a quiet tone, then a second of silence: high crest factor and a dead tail.</summary>
    private static Audio SpikyOneShot()
    {
        var s = Signals.Tone(300, 0.3, 0.05);
        s[1000] = 0.9f;
        s[1001] = -0.8f;
        var padded = new float[s.Length + Audio.Rate];
        s.CopyTo(padded, 0);
        return new Audio(padded);
    }

    [Fact]
    public void A_one_shot_reaches_its_target_under_the_ceiling_and_starts_and_ends_at_silence()
    {
        var (a, result) = Master.Apply(SpikyOneShot(), OneShot);

        Assert.True(result.PeakDb <= -1.5 + 1e-6, $"peak {result.PeakDb}");
        Assert.InRange(result.RmsDb, -18 - 1.25 - 0.05, -18 + 1.25 + 0.05);
        Assert.InRange(result.LoudnessDb, -18.5, -17.5);
        Assert.Null(EdgeChecks.Problem(a, loop: false));
        Assert.All(a.Channels[0][..Audio.SamplesOf(0.004)], x => Assert.Equal(0f, x));
    }

    [Fact]
    public void The_silent_tail_of_a_one_shot_is_trimmed()
    {
        var (a, _) = Master.Apply(SpikyOneShot(), OneShot);

        // 0.3 s of tone, a few milliseconds of lead-in and of margin; the second of silence is gone.
        Assert.InRange(a.Seconds, 0.3, 0.32);
    }

    [Fact]
    public void A_loop_keeps_its_length_and_its_seam_even_when_a_peak_sits_on_it()
    {
        // A loud burst that straddles the seam, over a quiet tone.
        var s = Signals.Tone(220, 2, 0.05);
        var burst = Osc.Sine(Audio.SamplesOf(0.04), 1000).Gain(0.9).Shape(t => Math.Sin(Math.PI * t));
        var bus = new Bus(s.Length, 1, circular: true);
        bus.Add(s, 0);
        bus.Add(burst, s.Length - burst.Length / 2);
        var input = bus.ToAudio();

        var (a, result) = Master.Apply(input, LoopSettings);

        Assert.Equal(Audio.SamplesOf(2), a.Length);
        Assert.True(result.PeakDb <= -1.5 + 1e-6);
        Assert.InRange(result.RmsDb, -21 - 1.3, -21 + 1.3);
        Assert.Null(EdgeChecks.Problem(a, loop: true));
        Assert.NotEqual(0f, a.Channels[0][Audio.SamplesOf(1)]); // no fade inside a loop
    }

    [Fact]
    public void Silence_passes_through_unchanged()
    {
        var (a, result) = Master.Apply(new Audio(new float[4410]), OneShot);

        Assert.All(a.Channels[0], x => Assert.Equal(0f, x));
        Assert.True(double.IsNegativeInfinity(result.RmsDb));
    }

    [Theory]
    [InlineData(1000, 0, 1)]       // the weighting is nearly flat in the middle
    [InlineData(5000, 3.0, 4.5)]   // bright sounds count for more
    [InlineData(25, -14, -6)]      // a deep hum for much less
    public void Weighted_loudness_follows_how_the_ear_hears_level(double freq, double minDiff, double maxDiff)
    {
        var a = new Audio(Signals.Tone(freq, 1));

        double diff = Loudness.WeightedRmsDb(a) - Levels.RmsDb(a);

        Assert.InRange(diff, minDiff, maxDiff);
    }

    [Fact]
    public void The_plain_level_stays_within_its_tolerance_however_bright_the_sound()
    {
        var bright = new Audio(new Noise(2).White(Audio.SamplesOf(0.5)).Highpass(6000));

        var (_, result) = Master.Apply(bright, OneShot with { RmsToleranceDb = 1 });

        Assert.InRange(result.RmsDb, -19.05, -16.95);
        Assert.True(result.LoudnessDb > -18, "the clamp, not the weighting, set the gain");
    }

    [Fact]
    public void The_limiter_only_touches_the_neighbourhood_of_a_peak()
    {
        var s = Signals.Tone(200, 1, 0.3);
        int spike = Audio.SamplesOf(0.5);
        s[spike] = 1f;
        var a = new Audio((float[])s.Clone());

        Limiter.Apply(a, 0.5);

        Assert.True(Levels.Peak(a) <= 0.5 + 1e-6);
        Assert.Equal(s[Audio.SamplesOf(0.2)], a.Channels[0][Audio.SamplesOf(0.2)]);
        Assert.Equal(s[Audio.SamplesOf(0.8)], a.Channels[0][Audio.SamplesOf(0.8)]);
        // The gain glides down and back up around the peak instead of jumping.
        double? last = null;
        for (int i = spike - 400; i <= spike + 400; i++)
        {
            if (i == spike || Math.Abs(s[i]) < 0.05)
            {
                continue;
            }
            double gain = a.Channels[0][i] / s[i];
            Assert.InRange(gain, 0.45, 1.0 + 1e-6);
            if (last is { } g)
            {
                Assert.True(Math.Abs(gain - g) < 0.05, $"gain jumps from {g} to {gain} at {i}");
            }
            last = gain;
        }
    }

    [Theory]
    [InlineData(new float[] { 0, 0.5f, 0.5f, 0 }, false, true)]
    [InlineData(new float[] { 0.1f, 0.5f, 0.5f, 0 }, false, false)]
    [InlineData(new float[] { 0, 0.5f, 0.5f, 0.01f }, false, false)]
    public void One_shots_must_begin_and_end_at_silence(float[] samples, bool loop, bool clean)
    {
        Assert.Equal(clean, EdgeChecks.Problem(new Audio(samples), loop) is null);
    }

    [Fact]
    public void A_loop_with_a_small_break_in_a_quiet_layer_is_caught()
    {
        // A soft high tone over a loud, smooth low one. When the high tone does not complete its
        // last cycle, the step at the seam is no bigger than the steps inside the loop, yet it is
        // a click: it shows in the highest octaves.
        int n = Audio.SamplesOf(1);
        var whole = Osc.Sine(n, 50).Gain(0.8).Plus(Osc.Sine(n, 3000).Gain(0.02));
        var broken = Osc.Sine(n, 50).Gain(0.8).Plus(Osc.Sine(n, 3000.25).Gain(0.02));

        Assert.Null(EdgeChecks.Problem(new Audio(whole), loop: true));
        Assert.True(EdgeChecks.SeamStep(new Audio(broken)) <= 1.5 * EdgeChecks.StepQuantile(new Audio(broken), 0.999));
        Assert.NotNull(EdgeChecks.Problem(new Audio(broken), loop: true));
    }

    [Fact]
    public void A_loop_whose_end_does_not_meet_its_start_is_caught()
    {
        int n = Audio.SamplesOf(1);
        var whole = Osc.Sine(n, 10);          // 10 whole cycles: meets itself
        var broken = Osc.Sine(n, 10.25);      // stops a quarter cycle short

        Assert.Null(EdgeChecks.Problem(new Audio(whole), loop: true));
        Assert.NotNull(EdgeChecks.Problem(new Audio(broken), loop: true));
    }
}
