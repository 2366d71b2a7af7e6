/*
 * Pins down the exact frame behaviour of the small animation helpers: the Move coroutine, the
 * colour pulse, the rotation and the listener for animation states. Each test builds a bare
 * object, starts the helper, runs a set number of frames and compares the values left on the
 * object. Several expectations are boundary cases, such as a move that ends before its target or a
 * stop without a start.
 */
using System.Collections;
using System.Numerics;
using Partsy.Animation;
using Partsy.Engine.Maths;
using Partsy.Engine.Rendering;
using Partsy.Engine.Scene;

namespace Partsy.Tests.Animation;

public class AnimationPrimitivesTests : GameFixture
{
    /// <summary>
    /// Coroutines need a behaviour to run on; this empty one serves as their owner.
    /// </summary>
    private sealed class Runner : Behaviour
    {
    }

    [Fact]
    public void Move_stops_one_frame_short_of_the_target()
    {
        var go = new GameObject("m");
        var runner = go.AddComponent<Runner>();
        var seen = new List<float>();
        IEnumerator Watch()
        {
            // Six samples in six frames are possible only if StartCoroutine itself runs up to this
            // yield; the first sample then falls in the first frame.
            yield return null;
            for (int i = 0; i < 6; i++)
            {
                seen.Add(go.Transform.Position.X);
                yield return null;
            }
        }
        runner.StartCoroutine(AnimExtension.Move(go, new Vector3(1, 0, 0), 1f));
        runner.StartCoroutine(Watch());
        Tick(6, 0.25);
        // 0, 0.25, 0.5 and 0.75 of the way on four successive frames, then it ends short of the target.
        Assert.Equal([0f, 0.25f, 0.5f, 0.75f, 0.75f, 0.75f], seen);

        var still = new GameObject("s");
        var r2 = still.AddComponent<Runner>();
        // With a duration of zero the object stays where it is rather than jumping to the target.
        r2.StartCoroutine(AnimExtension.Move(still, new Vector3(5, 5, 0), 0));
        Tick(2);
        Assert.Equal(Vector3.Zero, still.Transform.Position);
    }

    [Fact]
    public void Color_pulse_starts_once_and_stop_leaves_the_end_colour()
    {
        var go = new GameObject("p");
        var sr = go.AddComponent<SpriteRenderer>();
        sr.Color = Color.Red;
        var anim = go.AddComponent<ColorAnim>();
        anim._sprite = sr;
        anim._fromColor = Color.White;
        anim._ToColorColor = Color.Black;
        anim._sec = 1;

        // Stopping a pulse that was never played must not apply the end colour.
        anim.StopAnim();
        Assert.Equal(Color.Red, sr.Color);

        anim.PlayAnim();
        // The second call must not start a second pulse: one left running would change the colour
        // in the five frames after StopAnim.
        anim.PlayAnim();
        Tick(20);
        Assert.NotEqual(Color.Black, sr.Color);
        anim.StopAnim();
        Assert.Equal(Color.Black, sr.Color);
        Tick(5);
        Assert.Equal(Color.Black, sr.Color);
    }

    [Fact]
    public void Rotation_spins_and_stop_without_play_does_nothing()
    {
        var go = new GameObject("r");
        var rot = go.AddComponent<RotationAnim>();
        rot.Stop();
        rot.Play(1f);
        Tick(1, 0.25);
        // A quarter of a second gives 90 degrees, so Play(1f) makes a full turn in one second. The
        // 3 is the number of decimals compared.
        Assert.Equal(90f, go.Transform.Rotation, 3);
        rot.Stop();
        Tick(3, 0.25);
        Assert.Equal(90f, go.Transform.Rotation, 3);
    }

    [Fact]
    public void Listener_fires_one_shot_once_and_always_every_time()
    {
        var go = new GameObject("l");
        var l = go.AddComponent<EndAnimationListerner>();
        var log = new List<string>();
        // A state reported before any event has been added must pass without an error.
        l.stateAnimation("none");
        l.addEvent(new("open", EndAnimationListerner.eventsType.oneShot, _ => log.Add("once")));
        l.addEvent(new("open", EndAnimationListerner.eventsType.always, o => log.Add("always:" + o.Name)));
        l.addEvent(new("other", EndAnimationListerner.eventsType.oneShot, _ => log.Add("other")));
        l.stateAnimation("open");
        l.stateAnimation("open");
        l.stateAnimation("missing");
        Assert.Equal(["once", "always:l", "always:l"], log);
        // The one-shot for "open" is gone after firing; the permanent one and the "other"
        // one-shot, whose state never came, remain.
        Assert.Equal(2, l.list!.Count);
    }
}
