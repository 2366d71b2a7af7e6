using System.Numerics;
using Partsy.Engine.Input;

namespace Partsy.Engine.Tests.Input;

public sealed class AccelerometerTests : IDisposable
{
    public static TheoryData<float, float, float, float, float> Sticks() => new()
    {
        // stick x, stick y (down positive), acceleration x, y, z
        { 0f, 0f, 0f, 0f, -1f },
        { 0.1f, -0.1f, 0f, 0f, -1f },       // inside the dead zone: level
        { 1f, 0f, 1f, 0f, 0f },             // full right: on its right edge
        { -0.575f, 0f, -0.5f, 0f, -0.866f }, // past the dead zone, rescaled
        { 0f, -1f, 0f, 1f, 0f },            // up: the top edge raised
        { 0.9f, 0.9f, 0.7071f, -0.7071f, 0f }, // a corner is one g, not more
        { float.NaN, 0f, 0f, 0f, -1f },
    };

    [Theory]
    [MemberData(nameof(Sticks))]
    public void A_stick_reads_as_a_tablet_tilted_the_same_way(float sx, float sy, float ax, float ay, float az)
    {
        var a = Accelerometer.FromStick(new Vector2(sx, sy));
        Assert.Equal(ax, a.X, 3);
        Assert.Equal(ay, a.Y, 3);
        Assert.Equal(az, a.Z, 3);
    }

    [Fact]
    public void A_frame_gets_the_reading_only_while_the_source_is_available()
    {
        var source = new Stick { Value = new Vector3(0.4f, 0, -0.9f), Plugged = true };
        var frame = new InputFrame();
        Assert.False(Accelerometer.IsAvailable);
        Accelerometer.Fill(frame);
        Assert.Equal(Vector3.Zero, frame.Acceleration);

        Accelerometer.Source = source;
        Accelerometer.Fill(frame);
        Assert.True(Accelerometer.IsAvailable);
        Assert.Equal(source.Value, frame.Acceleration);

        source.Plugged = false;
        Accelerometer.Fill(frame);
        Assert.False(Accelerometer.IsAvailable);
        Assert.Equal(Vector3.Zero, frame.Acceleration);
    }

    public void Dispose() => Accelerometer.Source = null;

    private sealed class Stick : IAccelerationSource
    {
        public Vector3 Value;
        public bool Plugged;

        public bool Available => Plugged;

        public Vector3 Read() => Value;
    }
}
