using System.Numerics;
using Partsy.Engine.Input;

namespace Partsy.Tests;

/// <summary>A gamepad stick that a test plugs in, pulls out and tilts.</summary>
public sealed class TestStick : IAccelerationSource
{
    public Vector2 Stick { get; set; }
    public bool Plugged { get; set; } = true;

    public bool Available => Plugged;

    public Vector3 Read() => Accelerometer.FromStick(Stick);
}
