/*
 * Tests balloons and their launcher on a prefab built in code, with the random ranges closed so
 * that positions can be calculated. Launcher prepares the prefab and the launcher, Play sends the
 * balloons out, and ticking moves them. A balloon can go by bursting, by being destroyed or by
 * flying off the top, and each way must reach the launcher's count. When the last has gone the
 * launcher's callback raises _lastGone, which the tests read to see that it fired once.
 */
using System.Numerics;
using Partsy.Engine.Animation;
using Partsy.Engine.Maths;
using Partsy.Engine.Scene;
using Partsy.Engine.Timing;
using Partsy.Gameplay;

namespace Partsy.Tests.Gameplay;

public class BalloonTests : GameplayRig
{
    private static readonly Color Red = new(1, 0, 0), Pink = new(1, 0.5f, 0.5f), Blue = new(0, 0, 1), Cyan = new(0, 1, 1);

    private readonly Engine.Audio.AudioClip _pop = Clip("pop");
    private int _lastGone;

    private BalloonsControler Launcher(int count, bool sound = true)
    {
        Baloon prefab;
        using (World.Current.Authoring())
        {
            var go = new GameObject("Balloon");
            var picture = new GameObject("Picture", go.Transform).AddComponent<Engine.Rendering.SpriteRenderer>();
            var burst = new GameObject("Burst", go.Transform).AddComponent<ParticleSystem>();
            burst.PlayOnAwake = false;
            burst.SetBurst(40);
            burst.Duration = 0.5f;
            burst.StartLifetime = 0.4f;
            prefab = go.AddComponent<Baloon>();
            prefab._spriteRender = picture;
            prefab._particle = burst;
            prefab._baloon = sound ? _pop : null;
            // Equal limits leave no room for chance: each balloon climbs exactly 0.05 units per
            // physics step, and the sway below is fixed in the same way.
            prefab._minSpeed = prefab._maxSpeed = 0.05f;
            prefab.amplitudaMin = prefab.amplitudaMax = 0.01f;
        }
        var launcher = new GameObject("Launcher").AddComponent<BalloonsControler>();
        launcher.count = count;
        launcher.deltaSec = 0.1f;
        launcher._paloonPrefab = prefab;
        launcher._baloonsSprites = [Sprite(1, 2), Sprite(1, 2)];
        // Neighbours form the pairs a burst may use: red with pink, blue with cyan. Reordering the
        // list would break the pop test, which accepts no mixed pair.
        launcher._colorBaloons = [Red, Pink, Blue, Cyan];
        launcher.AddOnDestroyLastBaloon(() => _lastGone++);
        return launcher;
    }

    private static List<Baloon> Balloons() => GameObject.FindObjectsOfType<Baloon>();

    [Fact]
    public void Balloons_start_below_the_screen_and_rise_and_sway_by_a_step_per_physics_step()
    {
        Launcher(1).Play();
        var b = Balloons().Single();
        var p0 = b.Transform.Position;
        // The sprite is 2 units high with a centred pivot: its top starts on the lower screen edge.
        Assert.Equal(-5f - 1f, p0.Y, 4);
        Assert.InRange(p0.X, -b.width / 2, b.width / 2);
        // The width is that of the view: a half-height of 5 at 1280 by 720 gives 17.78 units, so
        // balloons start within 8.89 of the centre.
        Assert.Equal(2 * 5f * 1280 / 720f, b.width, 3);
        Assert.Equal(2f, b._heightBaloon, 4);

        // Frames of exactly one physics step.
        float real = Time.RealtimeSinceStartup;
        Tick(10, 0.02);
        var p1 = b.Transform.Position;
        Assert.Equal(p0.Y + 10 * 0.05f, p1.Y, 4);
        float sway = 0;
        for (int i = 1; i <= 10; i++)
        {
            // Each step adds to X instead of setting it, so the expected shift is the sum of the
            // ten sines.
            sway += MathF.Sin(real + i * 0.02f + b._offsetSin) * b.amplituda;
        }
        Assert.Equal(p0.X + sway, p1.X, 3);
    }

    [Fact]
    public void The_launcher_reports_once_when_the_last_balloon_has_gone_however_each_went()
    {
        var launcher = Launcher(3);
        launcher.Play();
        Tick(30);
        var list = Balloons();
        Assert.Equal(3, list.Count);
        list[0].Explosion();
        list[1].Destroy();
        // Leaves time for the burst to play out; the balloon that burst is counted by now, and the
        // third is still climbing.
        Tick(40);
        Assert.Equal(2, launcher.countDestroy);
        Assert.Equal(0, _lastGone);
        // The last one flies off the top: 13 units at 2.5 units a second.
        Tick(400, 0.02);
        Assert.Equal(3, launcher.countDestroy);
        Assert.Equal(1, _lastGone);
        Assert.Empty(Balloons());
    }

    [Fact]
    public void A_still_held_finger_pops_a_balloon_as_it_rises_into_reach_in_its_two_colours()
    {
        Launcher(1).Play();
        var b = Balloons().Single();
        // Without sway the balloon rises straight up the column in which the finger is held.
        b.amplituda = 0;
        var x = b.Transform.Position.X;
        Script.Hold(Screen(new Vector2(x, -1.5f)), true, 200);
        int frames = 0;
        while (b.IsMoving && frames < 200)
        {
            Tick(1, 0.02);
            frames++;
        }
        Assert.False(b.IsMoving);
        // Popped as its position came within 0.9 of the finger.
        Assert.InRange(b.Transform.Position.Y, -1.5f - 0.9f, -1.5f - 0.9f + 0.051f);
        Assert.Equal(1, Playing(_pop));
        var burst = b._particle!;
        Assert.Equal(40, burst.ParticleCount);
        var colors = Enumerable.Range(0, burst.ParticleCount).Select(burst.ParticleColor).Distinct().ToList();
        Assert.Equal(2, colors.Count);
        Assert.True(colors.All(c => c == Red || c == Pink) || colors.All(c => c == Blue || c == Cyan));
        // The picture and collider go at once, but the object stays until its particles have
        // finished.
        Assert.False(b._spriteRender!.Enabled);
        Assert.False(b._boxCollider!.Enabled);
        Tick(30);
        Assert.True(b.IsDestroyed);
    }

    [Fact]
    public void A_balloon_with_no_pop_sound_bursts_silently()
    {
        Launcher(1, sound: false).Play();
        var b = Balloons().Single();
        b.Explosion();
        var sources = Partsy.Audio.AudioController.Holder!.GetComponents<Engine.Audio.AudioSource>();
        // Pop sounds play from sources on the audio holder, so finding none besides the music
        // source means nothing was played.
        Assert.DoesNotContain(sources, s => s != Partsy.Audio.AudioController.MusicSource);
        Assert.Equal(0, Engine.Diagnostics.Debug.WarningCount);
    }
}
