/*
 * Tests the timers and frame observables that run on the engine's loop through R3. A test
 * subscribes, moves the loop on with Tick, inherited from EngineFixture, and counts the calls. The
 * cases cover game and real time, disposal by hand, disposal with an owner, and a warm-up that
 * must leave the loop's own providers as they were.
 */
using Partsy.Engine.Routines;
using Partsy.Engine.Scene;
using Partsy.Engine.Timing;
using R3;

namespace Partsy.Engine.Tests.Routines;

public class ReactiveTests : EngineFixture
{
    private sealed class Owner : Behaviour
    {
    }

    [Fact]
    public async Task Warm_up_runs_each_chain_to_its_end_on_providers_of_its_own_off_the_loop()
    {
        // Taken beforehand so the later check asks for no change, whatever was already running.
        int timers = Reactive.GameTime.ActiveTimers + Reactive.RealTime.ActiveTimers;

        int fired = await Task.Run(Reactive.WarmUp);

        // Every frame taken once, the next frame and the timer due at once fired; the day-long timer was disposed.
        Assert.Equal(3, fired);
        Assert.Equal(0, Reactive.Frames.Count);
        Assert.Equal(timers, Reactive.GameTime.ActiveTimers + Reactive.RealTime.ActiveTimers);
    }

    [Fact]
    public void One_shot_timer_fires_once_on_game_time()
    {
        int fired = 0;
        Reactive.Timer(0.5f).Subscribe(_ => fired++);
        // At 1/60 s per frame, 0.5 s is 30 frames. 29 frames fall short and 31 are past it, which
        // leaves a frame on either side for rounding.
        Tick(29);
        Assert.Equal(0, fired);
        Tick(2);
        Assert.Equal(1, fired);
        Tick(60);
        Assert.Equal(1, fired);
    }

    [Fact]
    public void Game_timer_waits_at_time_scale_zero_real_timer_does_not()
    {
        int game = 0, real = 0;
        Time.TimeScale = 0;
        Reactive.Timer(0.1f).Subscribe(_ => game++);
        Reactive.RealTimer(0.1f).Subscribe(_ => real++);
        // 20 frames are about 0.33 s, well past the 0.1 s delay, so only the stopped time scale
        // can hold the game timer back.
        Tick(20);
        Assert.Equal(0, game);
        Assert.Equal(1, real);
    }

    [Fact]
    public void Next_frame_and_every_frame_run_on_the_loop()
    {
        var frames = new List<long>();
        int every = 0;
        Observable.NextFrame().Subscribe(_ => frames.Add(Time.FrameCount));
        var sub = Observable.EveryUpdate().Subscribe(_ => every++);
        Tick(3);
        Assert.Single(frames);
        Assert.Equal(3, every);
        sub.Dispose();
        Tick(3);
        Assert.Equal(3, every);
    }

    [Fact]
    public void Cancelled_timer_never_fires()
    {
        int fired = 0;
        var sub = Reactive.Timer(0.1f).Subscribe(_ => fired++);
        // About 0.03 s of the 0.1 s delay, so the timer is still pending when it is disposed.
        Tick(2);
        sub.Dispose();
        Tick(30);
        Assert.Equal(0, fired);
    }

    [Fact]
    public void Subscription_ends_with_its_owner()
    {
        var owner = new GameObject("o").AddComponent<Owner>();
        int every = 0;
        Observable.EveryUpdate().Subscribe(_ => every++).AddTo(owner);
        Tick(2);
        EngineObject.Destroy(owner.GameObject);
        Tick(1);
        // Read only after the destroy has had a frame to take effect, as the subscription may
        // still run in that frame.
        int after = every;
        Tick(5);
        Assert.Equal(after, every);
        // Adding to an owner that is already gone disposes at once.
        bool disposed = false;
        Disposable.Create(() => disposed = true).AddTo(owner);
        Assert.True(disposed);
    }
}
