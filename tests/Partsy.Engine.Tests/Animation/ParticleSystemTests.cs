/*
 * Checks the particle system's timing, colours and drawing by counting living particles after
 * fixed frames of 0.125 s. Systems play as soon as their object becomes active, so Make configures
 * them on an inactive object and then activates it. From there the tests step frames and follow
 * two clocks: the pass, which lasts Duration and restarts when looping, and the lifetimes of the
 * particles, which can outlast it. The drawing test records the render command and compares its
 * pixels.
 */
using System.Numerics;
using Partsy.Engine.Animation;
using Partsy.Engine.Maths;
using Partsy.Engine.Rendering;
using Partsy.Engine.Scene;

namespace Partsy.Engine.Tests.Animation;

public class ParticleSystemTests
{
    private const double Dt = 0.125;

    private readonly EngineFrames _frames = new();

    /// <summary>
    /// A fixed seed repeats the same lifetimes and colours on each run. It runs after the _frames
    /// initializer, which has already reset the engine.
    /// </summary>
    public ParticleSystemTests() => Rng.Init(7);

    private static ParticleSystem Make(Action<ParticleSystem> setup)
    {
        // Deactivated before the component is added: on an active object the system would start
        // before setup had set its bursts and lifetimes.
        var go = new GameObject("burst");
        go.SetActive(false);
        var ps = go.AddComponent<ParticleSystem>();
        setup(ps);
        go.SetActive(true);
        return ps;
    }

    [Fact]
    public void Bursts_come_out_at_play_and_at_their_time_up_to_the_maximum()
    {
        var ps = Make(p =>
        {
            p.StartLifetime = 5;
            p.Duration = 2;
            p.Bursts.Add(new ParticleBurst(0, 5));
            p.Bursts.Add(new ParticleBurst(0.5f, 3));
        });
        // No frame has run yet: the burst at time 0 comes out within Play itself.
        Assert.Equal(5, ps.ParticleCount);

        _frames.Tick(3, Dt);
        Assert.Equal(5, ps.ParticleCount);
        _frames.Tick(1, Dt);
        Assert.Equal(8, ps.ParticleCount);

        // The limit cuts a burst short instead of dropping it: 5 come out at once, and of the 3
        // due at 0.5 s one still fits.
        ps.MaxParticles = 6;
        ps.Stop(clear: true);
        ps.Play();
        _frames.Tick(4, Dt);
        Assert.Equal(6, ps.ParticleCount);
    }

    /// <summary>
    /// The end is the later of duration and burst time plus lifetime: max(1, 0.75 + 0.5) = 1.25 in
    /// the second case, max(0.5, 0 + 2) = 2 in the third.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.5f, 0f, 1f)]      // the pass outlasts the particles
    [InlineData(1f, 0.5f, 0.75f, 1.25f)] // a late burst outlives the pass
    [InlineData(0.5f, 2f, 0f, 2f)]      // long-lived particles keep it playing
    public void It_plays_until_the_pass_is_over_and_the_last_particle_has_died(float duration, float lifetime, float burstAt, float endsAt)
    {
        var ps = Make(p =>
        {
            p.Duration = duration;
            p.StartLifetime = lifetime;
            p.SetBurst(4, burstAt);
        });

        int framesToEnd = (int)(endsAt / Dt);
        _frames.Tick(framesToEnd - 1, Dt);
        Assert.True(ps.IsPlaying);
        // Playback time stops at the duration while the last particles live on. In the third case
        // 15 frames are 1.875 s, but 0.5 is reported; after the end it is back at 0.
        Assert.Equal(MathF.Min((framesToEnd - 1) * (float)Dt, duration), ps.PlaybackTime, 4);
        _frames.Tick(1, Dt);
        Assert.False(ps.IsPlaying);
        Assert.Equal(0, ps.ParticleCount);
        Assert.Equal(0f, ps.PlaybackTime);
    }

    [Fact]
    public void Random_lifetimes_end_by_the_longest_lifetime_drawn()
    {
        var ps = Make(p =>
        {
            p.Duration = 0.5f;
            p.StartLifetime = new FloatRange(0.25f, 1f);
            p.SetBurst(50);
        });

        // The pass ends at 0.5 s, the longest particle at 1 s.
        _frames.Tick(7, Dt);
        // At 0.875 s this holds if at least one of the 50 particles drew a longer lifetime. With
        // few particles or another seed that could fail.
        Assert.True(ps.IsPlaying);
        _frames.Tick(1, Dt);
        Assert.False(ps.IsPlaying);
    }

    [Fact]
    public void A_looping_system_repeats_its_bursts_every_pass()
    {
        var ps = Make(p =>
        {
            p.Looping = true;
            p.Duration = 0.5f;
            p.StartLifetime = 0.25f;
            p.SetBurst(4);
        });

        // At 0.375 s the 0.25 s particles are dead and the pass is still running. The fourth frame
        // reaches 0.5, which wraps to 0 and emits again in the same frame; eight more are two
        // whole passes.
        _frames.Tick(3, Dt);
        Assert.Equal(0, ps.ParticleCount);
        Assert.Equal(0.375f, ps.PlaybackTime);
        _frames.Tick(1, Dt);
        Assert.Equal(4, ps.ParticleCount);
        Assert.Equal(0f, ps.PlaybackTime);
        _frames.Tick(8, Dt);
        Assert.True(ps.IsPlaying);
        Assert.Equal(4, ps.ParticleCount);
    }

    /// <summary>
    /// Two even keys split the range at 0.5, which still belongs to the first. Times past the end
    /// take the last key.
    /// </summary>
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(0.5f, 0)]
    [InlineData(0.51f, 1)]
    [InlineData(1f, 1)]
    [InlineData(2f, 1)]
    public void A_stepped_gradient_takes_the_first_key_at_or_after_the_time(float time, int key)
    {
        var g = StepGradient.Even(Color.Red, Color.Blue);
        Assert.Equal(g.Keys[key].Color, g.Evaluate(time));
    }

    [Fact]
    public void Start_colours_from_a_stepped_gradient_are_only_its_keys()
    {
        var a = new Color(1, 0.2f, 0.2f);
        var b = new Color(0.2f, 0.2f, 1);
        var ps = Make(p =>
        {
            p.StartColorGradient = StepGradient.Even(a, b);
            p.MaxParticles = 300;
            p.SetBurst(300);
        });

        int countA = 0, countB = 0;
        for (int i = 0; i < ps.ParticleCount; i++)
        {
            var c = ps.ParticleColor(i);
            Assert.True(c == a || c == b, $"particle {i} has {c}");
            if (c == a)
            {
                countA++;
            }
            else
            {
                countB++;
            }
        }
        // An even draw would give about 150 of each, so the wide range catches a one-sided choice
        // without depending on the exact sequence. The sum also proves that all 300 came out.
        Assert.InRange(countA, 100, 200);
        Assert.Equal(300, countA + countB);
    }

    [Fact]
    public void Showing_the_object_plays_with_an_event_and_hiding_it_clears()
    {
        var go = new GameObject("stars");
        go.SetActive(false);
        var ps = go.AddComponent<ParticleSystem>();
        ps.SetBurst(6);
        int played = 0;
        // Adds up counts instead of setting a flag: 6 means the event came once and after the
        // burst was emitted. An early event would give 0, a second one 12.
        ps.OnPlay += s => played += s.ParticleCount;

        go.SetActive(true);
        Assert.Equal(6, played);
        Assert.True(ps.IsPlaying);

        go.SetActive(false);
        Assert.False(ps.IsPlaying);
        Assert.Equal(0, ps.ParticleCount);
    }

    [Fact]
    public void Particles_draw_where_the_camera_shows_them_shrinking_and_fading()
    {
        new GameObject("camera").AddComponent<Camera>();
        Graphics.Backend = new NullRenderBackend(1280, 720);
        var ps = Make(p =>
        {
            p.StartSpeed = 0;
            p.StartSize = 1;
            p.StartLifetime = 1;
            p.StartColor = new Color(1, 1, 1, 1);
            p.ShrinkOverLifetime = true;
            p.FadeOut = true;
            p.SetBurst(1);
        });
        ps.Transform.Position = new Vector3(1, 0, 0);
        // Make has already played the burst at the old position, so it is cleared and emitted
        // again from the new one.
        ps.Stop(clear: true);
        ps.Play();
        _frames.Tick(4, Dt);

        Graphics.Recording = true;
        Graphics.BeginFrame(Color.Black);
        ps.Render(new RenderContext());
        Graphics.Recording = false;

        // Half-height 5 over 720 pixels: 72 pixels a unit; half-way through its life the particle is half as big.
        var cmd = Assert.Single(Graphics.Recorded.ToArray());
        Assert.Equal(36f, cmd.DstW, 3);
        Assert.Equal(36f, cmd.DstH, 3);
        // Screen centre plus one unit, minus half the particle's size, because the command holds
        // the top left corner.
        Assert.Equal(640f + 72f - 18f, cmd.DstX, 3);
        Assert.Equal(360f - 18f, cmd.DstY, 3);
        Assert.Equal(0, cmd.TextureId);
        // Half-way through the fade alpha is 0.5, and 127.5 rounds up to 128.
        Assert.Equal(128, cmd.A);
    }
}
