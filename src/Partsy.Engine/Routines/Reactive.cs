using Partsy.Engine.Diagnostics;
using Partsy.Engine.Scene;
using R3;

namespace Partsy.Engine.Routines;

/// <summary>The reactive facility: R3 wired to the frame loop's frames and clocks.</summary>
public static class Reactive
{
    public static EngineFrameProvider Frames { get; private set; } = new();

    /// <summary>Game time: timers stand still while the time scale is 0.</summary>
    public static FrameTimeProvider GameTime { get; private set; } = new(scaled: true);

    /// <summary>Real time: timers run whatever the time scale.</summary>
    public static FrameTimeProvider RealTime { get; private set; } = new(scaled: false);

    /// <summary>Installs fresh providers as R3's defaults; the frame loop calls this when it starts.</summary>
    public static void Install()
    {
        Frames = new EngineFrameProvider();
        GameTime = new FrameTimeProvider(scaled: true);
        RealTime = new FrameTimeProvider(scaled: false);
        ObservableSystem.DefaultFrameProvider = Frames;
        ObservableSystem.DefaultTimeProvider = GameTime;
        ObservableSystem.RegisterUnhandledExceptionHandler(static e => Debug.LogException(e, "reactive"));
    }

    /// <summary>Runs timers and frame callbacks; once per frame after Update.</summary>
    public static void Tick()
    {
        GameTime.Tick();
        RealTime.Tick();
        Frames.Run();
    }

    /// <summary>
    /// Runs the chains the game builds on the main thread (a timer, a next frame, every frame filtered and taken
    /// once, each subscribed, fired and disposed) on providers of its own, off the frame loop. The library ships no
    /// precompiled code, so its first subscription in play otherwise compiles some fifty of its methods in that frame.
    /// </summary>
    public static int WarmUp()
    {
        long frame = 0;
        var frames = new EngineFrameProvider(() => frame);
        var clock = new FrameTimeProvider(scaled: false);
        int fired = 0;
        using (Observable.EveryUpdate(frames).Where(_ => fired >= 0).Take(1).Subscribe(_ => fired++))
        using (Observable.NextFrame(frames).Subscribe(_ => fired++))
        using (Observable.Timer(TimeSpan.Zero, clock).Subscribe(_ => fired++))
        using (Observable.Timer(TimeSpan.FromDays(1), clock).Subscribe(_ => fired++))
        {
            frames.Run();
            frame++;
            frames.Run();
            clock.Tick();
        }
        return fired;
    }

    /// <summary>A one-shot timer of game seconds.</summary>
    public static Observable<Unit> Timer(float seconds) => Observable.Timer(TimeSpan.FromSeconds(seconds), GameTime);

    /// <summary>A one-shot timer of real seconds.</summary>
    public static Observable<Unit> RealTimer(float seconds) => Observable.Timer(TimeSpan.FromSeconds(seconds), RealTime);

    /// <summary>Ends the subscription when the behaviour is destroyed.</summary>
    public static T AddTo<T>(this T disposable, Behaviour owner) where T : IDisposable
    {
        owner.Own(disposable);
        return disposable;
    }
}
