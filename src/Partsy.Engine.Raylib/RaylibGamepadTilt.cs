using System.Numerics;
using Partsy.Engine.Input;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Partsy.Engine.Raylib;

/// <summary>
/// The desktop's tilt: the left stick of the first gamepad plugged in, read as a tablet's acceleration. Gamepads may
/// come and go while the game runs; without one there is nothing to tilt.
/// </summary>
public sealed class RaylibGamepadTilt : IAccelerationSource
{
    /// <summary>Gamepad slots the window reports.</summary>
    public const int Slots = 4;

    public bool Available => FirstGamepad() >= 0;

    public Vector3 Read()
    {
        int pad = FirstGamepad();
        if (pad < 0)
        {
            return Vector3.Zero;
        }
        var stick = new Vector2(RL.GetGamepadAxisMovement(pad, GamepadAxis.LeftX), RL.GetGamepadAxisMovement(pad, GamepadAxis.LeftY));
        return Accelerometer.FromStick(stick);
    }

    private static int FirstGamepad()
    {
        for (int i = 0; i < Slots; i++)
        {
            if (RL.IsGamepadAvailable(i))
            {
                return i;
            }
        }
        return -1;
    }
}
