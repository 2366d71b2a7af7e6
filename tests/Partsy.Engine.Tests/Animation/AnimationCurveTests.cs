using System.Numerics;
using Partsy.Engine.Animation;
using Partsy.Engine.Maths;

namespace Partsy.Engine.Tests.Animation;

public class AnimationCurveTests
{
    private static readonly AnimationCurve Move = AnimationCurve.FromKeys(
        // Given out of order on purpose: the curve sorts its keys.
        new Vector3Key(2f, new Vector3(10, 0, 0), KeyInterpolation.Stepped),
        new Vector3Key(0f, new Vector3(0, 0, 0)),
        new Vector3Key(1f, new Vector3(4, 2, -1), KeyInterpolation.Stepped),
        new Vector3Key(3f, new Vector3(10, 6, 0)));

    public static TheoryData<float, Vector3> MoveCases => new()
    {
        { -1f, new Vector3(0, 0, 0) },   // before the first key: holds it
        { 0.25f, new Vector3(1, 0.5f, -0.25f) },
        { 1f, new Vector3(4, 2, -1) },
        { 1.9f, new Vector3(4, 2, -1) }, // a stepped key holds until the next one
        { 2f, new Vector3(10, 0, 0) },
        { 2.5f, new Vector3(10, 0, 0) },
        { 5f, new Vector3(10, 6, 0) },   // after the last key: holds it
    };

    [Theory]
    [MemberData(nameof(MoveCases))]
    public void Vector3_curve_samples(float time, Vector3 expected)
    {
        var v = Move.EvaluateVector3(time);
        Assert.Equal(expected.X, v.X, 4);
        Assert.Equal(expected.Y, v.Y, 4);
        Assert.Equal(expected.Z, v.Z, 4);
    }

    private static readonly AnimationCurve Fade = AnimationCurve.FromKeys(
        new ColorKey(0f, new Color(1, 0, 0, 0)),
        new ColorKey(2f, new Color(0, 0, 1, 1)));

    public static TheoryData<float, Color> FadeCases => new()
    {
        { 0f, new Color(1, 0, 0, 0) },
        { 0.5f, new Color(0.75f, 0, 0.25f, 0.25f) },
        { 1f, new Color(0.5f, 0, 0.5f, 0.5f) },
        { 3f, new Color(0, 0, 1, 1) },
    };

    [Theory]
    [MemberData(nameof(FadeCases))]
    public void Color_curve_samples_every_channel(float time, Color expected)
    {
        var c = Fade.EvaluateColor(time);
        Assert.Equal(expected.R, c.R, 4);
        Assert.Equal(expected.G, c.G, 4);
        Assert.Equal(expected.B, c.B, 4);
        Assert.Equal(expected.A, c.A, 4);
    }

    [Fact]
    public void Cubic_tangents_are_per_second_and_smooth_ones_ease_at_the_ends()
    {
        // Tangents equal to the slope over a 2-second segment give a straight line.
        var straight = AnimationCurve.FromKeys(
            new FloatKey(0, 0, KeyInterpolation.Cubic, 1, 1),
            new FloatKey(2, 2, KeyInterpolation.Cubic, 1, 1));
        Assert.Equal(0.5f, straight.Evaluate(0.5f), 4);
        Assert.Equal(1.5f, straight.Evaluate(1.5f), 4);

        // Without tangents the ends are flat: slow near the keys, exact at the middle.
        var eased = AnimationCurve.FromKeys(new FloatKey(0, 0, KeyInterpolation.Cubic), new FloatKey(1, 1));
        Assert.Equal(0.5f, eased.Evaluate(0.5f), 4);
        Assert.True(eased.Evaluate(0.1f) < 0.05f);

        // An inner key without tangents passes smoothly: the slope there is that of its neighbours.
        var hill = AnimationCurve.FromKeys(
            new FloatKey(0, 0, KeyInterpolation.Cubic),
            new FloatKey(1, 1, KeyInterpolation.Cubic),
            new FloatKey(2, 2));
        Assert.Equal(1f, hill.Evaluate(1f), 4);
        Assert.True(hill.Evaluate(0.9f) < 1f && hill.Evaluate(1.1f) > 1f);
    }

    [Fact]
    public void Keys_of_equal_time_make_a_jump()
    {
        var jump = AnimationCurve.FromKeys(new FloatKey(0, 0), new FloatKey(1, 1), new FloatKey(1, 5), new FloatKey(2, 5));
        Assert.Equal(0.5f, jump.Evaluate(0.5f), 4);
        Assert.Equal(5f, jump.Evaluate(1f), 4);
    }
}
