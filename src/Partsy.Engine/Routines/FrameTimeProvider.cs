/*
 * Adapts the frame loop's clock to TimeProvider, so timers advance only as that clock does.
 * CreateTimer arms a timer and lists it, but no callback runs until Tick finds its due time
 * reached. Tick gathers the due timers before firing them, so callbacks may create, change or
 * dispose timers. The lists take no lock, so these calls belong on one thread.
 */
using Partsy.Engine.Diagnostics;
using Partsy.Engine.Timing;

namespace Partsy.Engine.Routines;

/// <summary>
/// A time provider whose clock is the frame loop's: game time (scaled, stands still at time scale 0) or real time.
/// Its timers fire on the main thread when the frame loop ticks them, never on a pool thread.
/// </summary>
public sealed class FrameTimeProvider(bool scaled) : TimeProvider
{
    private readonly List<FrameTimer> _timers = new();
    private readonly List<FrameTimer> _due = new();

    public bool Scaled { get; } = scaled;

    internal double Now => Scaled ? Time.TimeAsDouble : Time.RealTimeAsDouble;

    public override long TimestampFrequency => TimeSpan.TicksPerSecond;

    /// <summary>
    /// Scaled to match TimestampFrequency: 1.5 seconds gives 15,000,000.
    /// </summary>
    public override long GetTimestamp() => (long)(Now * TimeSpan.TicksPerSecond);

    public override ITimer CreateTimer(TimerCallback callback, object? state, TimeSpan dueTime, TimeSpan period)
    {
        var t = new FrameTimer(this, callback, state);
        _timers.Add(t);
        t.Change(dueTime, period);
        return t;
    }

    public int ActiveTimers
    {
        get
        {
            int n = 0;
            foreach (var t in _timers)
            {
                if (t.Armed)
                {
                    n++;
                }
            }
            return n;
        }
    }

    /// <summary>Fires every timer that is due; called once per frame.</summary>
    public void Tick()
    {
        if (_timers.Count == 0)
        {
            return;
        }
        double now = Now;
        _due.Clear();
        foreach (var t in _timers)
        {
            if (t.Armed && t.DueAt <= now)
            {
                _due.Add(t);
            }
        }
        foreach (var t in _due)
        {
            // An earlier callback in this pass may have disposed, disarmed or postponed this
            // timer.
            if (!t.Armed || t.DueAt > now)
            {
                continue;
            }
            // Rescheduled or disarmed before firing, so a Change made inside the callback is not
            // overwritten.
            if (t.Period > 0)
            {
                t.DueAt += t.Period;
                // Missed periods collapse into one firing: due 1.0, period 0.5, now 2.3 gives 1.5,
                // already past, so next is 2.8.
                if (t.DueAt <= now)
                {
                    t.DueAt = now + t.Period;
                }
            }
            else
            {
                t.Armed = false;
            }
            try
            {
                t.Fire();
            }
            catch (Exception e)
            {
                Debug.LogException(e, "timer");
            }
        }
        _due.Clear();
        _timers.RemoveAll(static t => t.Disposed);
    }

    public void Clear() => _timers.Clear();

    private sealed class FrameTimer(FrameTimeProvider owner, TimerCallback callback, object? state) : ITimer
    {
        public double DueAt;
        public double Period;
        public bool Armed;
        public bool Disposed;

        public void Fire() => callback(state);

        public bool Change(TimeSpan dueTime, TimeSpan period)
        {
            if (Disposed)
            {
                return false;
            }
            // An infinite due time only disarms; the timer stays listed and a later Change can
            // rearm it.
            if (dueTime == Timeout.InfiniteTimeSpan)
            {
                Armed = false;
                return true;
            }
            // Zero or negative delays become due now, yet still wait for a Tick to fire.
            DueAt = owner.Now + Math.Max(0, dueTime.TotalSeconds);
            // Zero marks a one-shot timer, which Tick disarms.
            Period = period == Timeout.InfiniteTimeSpan || period <= TimeSpan.Zero ? 0 : period.TotalSeconds;
            Armed = true;
            return true;
        }

        public void Dispose()
        {
            // Only flags are set here; Tick drops the timer from the list afterwards.
            Disposed = true;
            Armed = false;
        }

        public ValueTask DisposeAsync()
        {
            Dispose();
            return ValueTask.CompletedTask;
        }
    }
}
