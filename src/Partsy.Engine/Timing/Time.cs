namespace Partsy.Engine.Timing;

/// <summary>Frame clock: scaled game time, unscaled real time, the fixed physics step and the frame count.</summary>
public static class Time
{
    public const float DefaultFixedDeltaTime = 0.02f;

    private static float _timeScale = 1f;

    /// <summary>Game seconds of the current frame (scaled; during a fixed step, the fixed step).</summary>
    public static float DeltaTime { get; internal set; }

    /// <summary>Real seconds of the current frame.</summary>
    public static float UnscaledDeltaTime { get; internal set; }

    public static float FixedDeltaTime { get; set; } = DefaultFixedDeltaTime;

    /// <summary>Multiplies game time; 0 stops it. Real time goes on.</summary>
    public static float TimeScale
    {
        get => _timeScale;
        set => _timeScale = value < 0 ? 0 : value;
    }

    /// <summary>Game seconds since start (scaled).</summary>
    public static float GameTime => (float)TimeAsDouble;

    internal static double TimeAsDouble { get; set; }

    /// <summary>Real seconds since the application started.</summary>
    public static float RealtimeSinceStartup => (float)RealTimeAsDouble;

    internal static double RealTimeAsDouble { get; set; }

    /// <summary>Game seconds since the current scene was loaded.</summary>
    public static float TimeSinceLevelLoad => (float)(TimeAsDouble - LevelLoadTime);

    internal static double LevelLoadTime { get; set; }

    /// <summary>Game time at the last fixed step.</summary>
    public static float FixedTime { get; internal set; }

    public static long FrameCount { get; internal set; }

    /// <summary>True while the fixed steps of a frame run.</summary>
    public static bool InFixedStep { get; internal set; }

    internal static void Reset()
    {
        DeltaTime = 0;
        UnscaledDeltaTime = 0;
        FixedDeltaTime = DefaultFixedDeltaTime;
        _timeScale = 1;
        TimeAsDouble = 0;
        RealTimeAsDouble = 0;
        LevelLoadTime = 0;
        FixedTime = 0;
        FrameCount = 0;
        InFixedStep = false;
    }
}
