using System.Diagnostics;

namespace Partsy.Engine.Timing;

/// <summary>The parts of a frame, in the order the frame runs them.</summary>
public enum FramePart
{
    /// <summary>Polling the devices and the input script.</summary>
    Input,

    /// <summary>The input system's processing: layouts, the raycast under the pointer, the handlers it calls.</summary>
    Events,

    /// <summary>The fixed steps (physics and FixedUpdate).</summary>
    FixedSteps,

    /// <summary>Update, routines, reactive timers and LateUpdate.</summary>
    Update,

    /// <summary>Gathering the renderables of the active objects.</summary>
    Gather,

    /// <summary>Starting the frame on the device: begin drawing, clear.</summary>
    Begin,

    /// <summary>Sorting, and every renderable's, the overlay's and the cover's draws.</summary>
    Draw,

    /// <summary>The backend's flush of the last batch of draws.</summary>
    Flush,

    /// <summary>End-of-frame routines, due destroys, a pending scene change, audio and the settings' save.</summary>
    EndOfFrame,
}

/// <summary>
/// The main thread's time in each part of the frame last run, for the bench's per-frame accounting. The frame loop
/// starts it and each part ends itself: a part gets the time since the end of the part before it. Two timestamps
/// per part, nothing allocated.
/// </summary>
public static class FrameParts
{
    public const int Count = (int)FramePart.EndOfFrame + 1;

    private static readonly long[] Ticks = new long[Count];
    private static long _mark;

    /// <summary>The names the bench writes, in the order of <see cref="FramePart"/>.</summary>
    public static IReadOnlyList<string> Names { get; } = ["input", "events", "fixed", "update", "gather", "begin", "draw", "flush", "end"];

    /// <summary>Starts a frame: every part back to zero.</summary>
    public static void Start()
    {
        Array.Clear(Ticks);
        _mark = Stopwatch.GetTimestamp();
    }

    /// <summary>Ends a part: the time since the last mark goes to it.</summary>
    public static void End(FramePart part)
    {
        long now = Stopwatch.GetTimestamp();
        Ticks[(int)part] += now - _mark;
        _mark = now;
    }

    /// <summary>Milliseconds the frame last run spent in a part.</summary>
    public static double Ms(FramePart part) => Ticks[(int)part] * 1000.0 / Stopwatch.Frequency;
}
