using System.Numerics;

namespace Partsy.Engine.Input;

/// <summary>Something that can report the device's acceleration: a tablet's sensor, or a gamepad's stick standing in for it.</summary>
public interface IAccelerationSource
{
    /// <summary>True while the source can be read (a gamepad is plugged in); asked every frame.</summary>
    bool Available { get; }

    /// <summary>The acceleration in units of g, as a tablet would report it.</summary>
    Vector3 Read();
}

/// <summary>
/// The device acceleration of each frame. A host puts its source here (the desktop: a gamepad's left stick);
/// without one, or while it is not available, the acceleration is zero.
/// </summary>
public static class Accelerometer
{
    /// <summary>Stick deflection below which the stick counts as centred (sticks rarely rest at exactly zero).</summary>
    public const float StickDeadZone = 0.15f;

    public static IAccelerationSource? Source { get; set; }

    /// <summary>True when there is something to tilt.</summary>
    public static bool IsAvailable => Source?.Available == true;

    /// <summary>
    /// A stick as a tilted tablet lying face up: right gives +x, up (y negative on a stick) gives +y, full deflection
    /// one g. The dead zone is cut off and the rest rescaled, so a value just past it starts near zero.
    /// </summary>
    public static Vector3 FromStick(Vector2 stick, float deadZone = StickDeadZone)
    {
        float length = stick.Length();
        if (!float.IsFinite(length) || length <= deadZone)
        {
            return new Vector3(0, 0, -1);
        }
        float scaled = MathF.Min(1f, (length - deadZone) / (1f - deadZone));
        var s = stick * (scaled / length);
        float z = MathF.Sqrt(MathF.Max(0f, 1f - s.LengthSquared()));
        return new Vector3(s.X, -s.Y, -z);
    }

    /// <summary>Puts this frame's reading into the frame; zero when there is none.</summary>
    internal static void Fill(InputFrame frame)
        => frame.Acceleration = IsAvailable ? Source!.Read() : Vector3.Zero;
}
