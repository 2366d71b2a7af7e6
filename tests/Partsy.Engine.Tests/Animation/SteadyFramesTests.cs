/*
 * Guards the rule that steady playback creates no garbage. It sets up an animator, a looping
 * particle system and a playing audio source, steps them for a warm-up, and then compares the
 * thread's allocation counter before and after the same number of frames. Whatever is built once
 * must therefore be built during the setup or the warm-up.
 */
using System.Numerics;
using Partsy.Engine.Animation;
using Partsy.Engine.Audio;
using Partsy.Engine.Maths;
using Partsy.Engine.Rendering;
using Partsy.Engine.Scene;

namespace Partsy.Engine.Tests.Animation;

/// <summary>
/// Reached by name from the clip below: a curve writes Alpha and an event calls Tick, so renaming
/// either member breaks the strings there.
/// </summary>
public sealed class EventCounter : Behaviour
{
    public int Count;
    public float Alpha;

    public void Tick(string _) => Count++;
}

public class SteadyFramesTests
{
    [Fact]
    public void Playing_animations_particles_and_sounds_allocates_nothing_per_frame()
    {
        var frames = new EngineFrames();
        Rng.Init(1);
        new GameObject("camera").AddComponent<Camera>();

        var clip = new AnimationClip("bob", 0.5f, loop: true)
            .LocalPosition("", new Vector3Key(0, Vector3.Zero), new Vector3Key(0.5f, Vector3.One))
            .LocalRotation("lid", new FloatKey(0, 0, KeyInterpolation.Cubic), new FloatKey(0.5f, 30))
            .Color("lid", new ColorKey(0, Color.White), new ColorKey(0.5f, Color.Red))
            .Float("lid", null, "LocalPosition.y", new FloatKey(0, 1), new FloatKey(0.5f, 2))
            .Float("", "EventCounter", "Alpha", new FloatKey(0, 0), new FloatKey(0.5f, 1))
            .Active("lid/star", (0, true), (0.25f, false))
            .AddEvent(0.1f, "Tick", "x");
        var c = new AnimatorController();
        c.AddState("a", clip);
        // The same clip backwards, so the loop between "a" and "b" covers reverse playback and
        // cross-fades too.
        c.AddState("b", clip, speed: -1);
        c.AddTransition("a", "b").AfterExitTime(1).WithDuration(0.1f);
        c.AddTransition("b", "a").AfterExitTime(0.5f).WithDuration(0.1f);
        var gift = new Gift(c);
        var counter = gift.Root.AddComponent<EventCounter>();

        var burst = new GameObject("burst").AddComponent<ParticleSystem>();
        burst.Looping = true;
        burst.Duration = 0.3f;
        burst.StartColorGradient = StepGradient.Even(Color.Red, Color.Blue);
        burst.FadeOut = true;
        burst.SetBurst(20);

        var clipSound = new AudioClip("tick", 0.2f, 0);
        var source = new GameObject("speaker").AddComponent<AudioSource>();
        source.Clip = new AudioClip("loop", 1, 0);
        source.Loop = true;
        source.Play();
        source.PlayOneShot(clipSound);

        var ctx = new RenderContext();
        // Steps the parts directly instead of through frames.Tick, which keeps the rest of the
        // frame loop out of the measurement and avoids advancing them twice.
        void Frame()
        {
            gift.Animator.Step(1 / 60f);
            burst.Step(1 / 60f);
            burst.Render(ctx);
            frames.Audio.Update(1 / 60f);
            _ = source.IsPlaying;
            _ = source.Time;
        }

        // 300 frames are 5 s, enough for several passes of the 0.5 s clip, so one-time costs such
        // as binding curves and growing buffers fall before the count starts.
        for (int i = 0; i < 300; i++)
        {
            Frame();
        }
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 300; i++)
        {
            Frame();
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // Shows that the events really fired; an animator that had stopped would allocate nothing
        // either.
        Assert.True(counter.Count > 10);
        Assert.True(gift.Animator.GetCurrentStateInfo().Name is "a" or "b");
    }
}
