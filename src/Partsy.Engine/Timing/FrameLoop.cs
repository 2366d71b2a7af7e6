using Partsy.Engine.Routines;
using Partsy.Engine.Scene;

namespace Partsy.Engine.Timing;

/// <summary>
/// One frame: input → fixed steps (0.02 s of game time each) → Update → routines and reactive timers →
/// LateUpdate → render → end of frame (end-of-frame routines, due destroys, a pending scene load).
/// Both hosts drive the game through this loop.
/// </summary>
public sealed class FrameLoop
{
    /// <summary>Game time a frame may carry at most, so a stall does not replay as a burst of physics steps.</summary>
    public const float MaxDeltaTime = 1f / 3f;

    /// <summary>Fixed steps at most per frame.</summary>
    public const int MaxFixedSteps = 8;

    private double _fixedAccumulated;

    public Action? Input { get; set; }
    public Action? Render { get; set; }
    public Action? EndOfFrame { get; set; }

    /// <summary>Fixed steps run by the last frame.</summary>
    public int LastFixedSteps { get; private set; }

    public void Tick(double realDelta)
    {
        Scenes.FrameStarted = System.Diagnostics.Stopwatch.GetTimestamp();
        Rendering.Graphics.NewFrame();
        var world = World.Current;
        if (realDelta < 0)
        {
            realDelta = 0;
        }
        Time.FrameCount++;
        Time.UnscaledDeltaTime = (float)realDelta;
        Time.RealTimeAsDouble += realDelta;
        float dt = (float)Math.Min(realDelta, MaxDeltaTime) * Time.TimeScale;

        FrameParts.Start();
        // The input callback ends the Input part itself once the devices are read; the rest is Events.
        Input?.Invoke();
        FrameParts.End(FramePart.Events);

        // Fixed steps catch up with game time; during them DeltaTime is the fixed step.
        Time.TimeAsDouble += dt;
        _fixedAccumulated += dt;
        int steps = 0;
        float step = Time.FixedDeltaTime;
        while (_fixedAccumulated + 1e-7 >= step && steps < MaxFixedSteps)
        {
            _fixedAccumulated -= step;
            Time.FixedTime += step;
            Time.DeltaTime = step;
            Time.InFixedStep = true;
            world.FixedUpdate();
            Time.InFixedStep = false;
            steps++;
        }
        if (steps == MaxFixedSteps && _fixedAccumulated > step)
        {
            _fixedAccumulated = 0;
        }
        LastFixedSteps = steps;
        FrameParts.End(FramePart.FixedSteps);

        Time.DeltaTime = dt;
        world.Update();
        world.Routines.AfterUpdate();
        Reactive.Tick();
        world.LateUpdate();
        FrameParts.End(FramePart.Update);

        Render?.Invoke();

        world.Routines.AtEndOfFrame();
        world.ProcessDestroys();
        Scenes.ApplyPendingLoad();
        EndOfFrame?.Invoke();
        FrameParts.End(FramePart.EndOfFrame);
    }
}
