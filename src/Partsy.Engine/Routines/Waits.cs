using Partsy.Engine.Timing;

namespace Partsy.Engine.Routines;

/// <summary>Something a routine can yield to wait on; checked once per frame.</summary>
public abstract class Wait
{
    /// <summary>Called when the routine yields this wait.</summary>
    internal virtual void Begin()
    {
    }

    /// <summary>True when the routine may go on.</summary>
    internal abstract bool Done();
}

/// <summary>Waits for a number of seconds of game time (stands still at time scale 0).</summary>
public sealed class WaitForSeconds(float seconds) : Wait
{
    private double _until;

    public float Seconds { get; } = seconds;

    internal override void Begin() => _until = Time.TimeAsDouble + Seconds;

    internal override bool Done() => Time.TimeAsDouble >= _until;
}

/// <summary>Waits for a number of seconds of real time, whatever the time scale.</summary>
public sealed class WaitForSecondsRealtime(float seconds) : Wait
{
    private double _until;

    public float Seconds { get; } = seconds;

    internal override void Begin() => _until = Time.RealTimeAsDouble + Seconds;

    internal override bool Done() => Time.RealTimeAsDouble >= _until;
}

/// <summary>Waits until the condition is true.</summary>
public sealed class WaitUntil(Func<bool> condition) : Wait
{
    internal override bool Done() => condition();
}

/// <summary>Waits while the condition is true.</summary>
public sealed class WaitWhile(Func<bool> condition) : Wait
{
    internal override bool Done() => !condition();
}

/// <summary>Resumes the routine right after the next physics step.</summary>
public sealed class WaitForFixedUpdate : Wait
{
    public static readonly WaitForFixedUpdate Instance = new();

    internal override bool Done() => false;
}

/// <summary>Resumes the routine at the end of the frame, after drawing.</summary>
public sealed class WaitForEndOfFrame : Wait
{
    public static readonly WaitForEndOfFrame Instance = new();

    internal override bool Done() => false;
}
