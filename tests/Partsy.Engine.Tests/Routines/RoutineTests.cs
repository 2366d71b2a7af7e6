/*
 * Tests how coroutines start, wait and end. Most tests run Steps, which logs each step with its
 * frame number, and then compare the log after a known number of Tick calls. The waits covered are
 * a plain yield, game and real seconds, nested and separately started routines, and the physics
 * step; ending is tested by a stop and by the owner's destruction.
 */
using System.Collections;
using Partsy.Engine.Routines;
using Partsy.Engine.Scene;
using Partsy.Engine.Timing;

namespace Partsy.Engine.Tests.Routines;

public class RoutineTests : EngineFixture
{
    private sealed class Host : Behaviour
    {
    }

    /// <summary>
    /// The wait comes from a function so that each yield gets a wait of its own. A full run logs
    /// count + 1 entries: the steps and the end.
    /// </summary>
    private static IEnumerator Steps(List<string> log, Func<object?> wait, int count = 2)
    {
        for (int i = 0; i < count; i++)
        {
            log.Add($"step{i}@{Time.FrameCount}");
            yield return wait();
        }
        log.Add($"end@{Time.FrameCount}");
    }

    [Fact]
    public void Runs_at_once_up_to_the_first_yield_then_once_per_frame()
    {
        var h = new GameObject("h").AddComponent<Host>();
        var log = new List<string>();
        h.StartCoroutine(Steps(log, () => null));
        // Checked before any Tick: the first step ran inside StartCoroutine, in frame 0.
        Assert.Equal(["step0@0"], log);
        Tick(2);
        Assert.Equal(["step0@0", "step1@1", "end@2"], log);
    }

    [Theory]
    [InlineData(false, 1f, 31)] // game-time wait of 0.5 s at 1/60 s per frame
    [InlineData(true, 0f, 31)] // real-time wait ignores a time scale of 0
    public void Waits_for_seconds(bool real, float timeScale, int framesUntilDone)
    {
        var h = new GameObject("h").AddComponent<Host>();
        var log = new List<string>();
        Time.TimeScale = timeScale;
        h.StartCoroutine(Steps(log, () => real ? new WaitForSecondsRealtime(0.5f) : new WaitForSeconds(0.5f), 1));
        // 29 frames are about 0.48 s, short of the half second; the two further ones bring it to
        // about 0.52 s, and the end entry appears.
        Tick(framesUntilDone - 2);
        Assert.Single(log);
        Tick(2);
        Assert.Equal(2, log.Count);
    }

    [Fact]
    public void Game_time_wait_stands_still_at_time_scale_zero()
    {
        var h = new GameObject("h").AddComponent<Host>();
        var log = new List<string>();
        Time.TimeScale = 0;
        h.StartCoroutine(Steps(log, () => new WaitForSeconds(0.1f), 1));
        // Two seconds of frames, twenty times the wait, must not count towards it.
        Tick(120);
        Assert.Single(log);
        Time.TimeScale = 1;
        // 8 frames at 1/60 s are about 0.13 s, enough for the 0.1 s wait from its start.
        Tick(8);
        Assert.Equal(2, log.Count);
    }

    [Fact]
    public void Nested_routines_and_waiting_on_another_routine()
    {
        var h = new GameObject("h").AddComponent<Host>();
        var log = new List<string>();
        IEnumerator Outer()
        {
            // A yielded enumerator is run to its end before the outer one goes on, whereas the one
            // below is started on its own and then waited for. Each logs two entries, which with
            // "outer-done" makes five.
            yield return Steps(log, () => null, 1);
            var other = h.StartCoroutine(Steps(log, () => null, 1));
            yield return other;
            log.Add("outer-done");
        }
        h.StartCoroutine(Outer());
        Tick(5);
        Assert.Equal("outer-done", log[^1]);
        Assert.Equal(5, log.Count);
    }

    [Fact]
    public void Routine_ends_with_its_owner_and_when_stopped()
    {
        var h = new GameObject("h").AddComponent<Host>();
        var log = new List<string>();
        // With 100 steps neither routine can reach its end in the 7 frames ticked, so Finished can
        // only come from the stop or the destroy.
        var r = h.StartCoroutine(Steps(log, () => null, 100));
        var log2 = new List<string>();
        var r2 = h.StartCoroutine(Steps(log2, () => null, 100));
        Tick(2);
        h.StopCoroutine(r2);
        EngineObject.Destroy(h.GameObject);
        Tick(5);
        Assert.True(r.Finished);
        Assert.True(r2.Finished);
        // The owner's routine still stepped in the frame its destroy took effect.
        Assert.Equal(4, log.Count);
        // One step at the start and one in each of two frames make three; the stop came before the
        // next frame, so there is no fourth.
        Assert.Equal(3, log2.Count);
    }

    [Fact]
    public void Fixed_update_wait_resumes_after_a_physics_step()
    {
        var h = new GameObject("h").AddComponent<Host>();
        var seen = new List<bool>();
        IEnumerator R()
        {
            for (int i = 0; i < 3; i++)
            {
                yield return WaitForFixedUpdate.Instance;
                seen.Add(true);
            }
        }
        h.StartCoroutine(R());
        Tick(1, 0.02);
        Assert.Single(seen);
        // The second frame is long enough for two physics steps, so the routine resumes twice
        // within it: 1 + 2 = 3. Waiting per frame would give only 2.
        Tick(1, 0.04);
        Assert.Equal(3, seen.Count);
    }
}
