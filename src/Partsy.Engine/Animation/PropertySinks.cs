/*
 * Converts the sampled float channels of one animated property to its type and passes the result
 * to a setter. Scalar sinks use v[0], while vector and colour sinks fill count components from
 * channel first on. Given a getter, those sinks start from the present value and replace just the
 * covered components, so sinks on different components do not erase each other's work. v is
 * indexed from 0 whatever first is, and must hold at least count values.
 */
using System.Numerics;
using Partsy.Engine.Maths;
using Partsy.Engine.Scene;

namespace Partsy.Engine.Animation;

/// <summary>Writes sampled channels into one bound property; made once at bind time, called every frame.</summary>
internal abstract class PropertySink
{
    public abstract void Write(ReadOnlySpan<float> v);
}

internal sealed class FloatSink(Action<float> set) : PropertySink
{
    public override void Write(ReadOnlySpan<float> v) => set(v[0]);
}

internal sealed class BoolSink(Action<bool> set) : PropertySink
{
    /// <summary>
    /// Exactly 0.5 reads as false, and so does NaN.
    /// </summary>
    public override void Write(ReadOnlySpan<float> v) => set(v[0] > 0.5f);
}

internal sealed class IntSink(Action<int> set) : PropertySink
{
    /// <summary>
    /// Midpoints round to the even neighbour, so 2.5 gives 2 and 3.5 gives 4.
    /// </summary>
    public override void Write(ReadOnlySpan<float> v) => set((int)MathF.Round(v[0]));
}

internal sealed class ActiveSink(GameObject go) : PropertySink
{
    public override void Write(ReadOnlySpan<float> v)
    {
        // The sink still holds its object after that is destroyed, so later writes are dropped
        // here.
        if (!go.IsDestroyed)
        {
            go.SetActive(v[0] > 0.5f);
        }
    }
}

/// <summary>Writes <c>count</c> channels of a Vector2 from channel <c>first</c> on; the others keep their values.</summary>
internal sealed class Vector2Sink(Func<Vector2>? get, Action<Vector2> set, int first, int count) : PropertySink
{
    public override void Write(ReadOnlySpan<float> v)
    {
        // Without a getter, a component this sink does not cover is written as 0.
        var x = get is null ? default : get();
        for (int i = 0; i < count; i++)
        {
            if (first + i == 0)
            {
                x.X = v[i];
            }
            else
            {
                x.Y = v[i];
            }
        }
        set(x);
    }
}

internal sealed class Vector3Sink(Func<Vector3>? get, Action<Vector3> set, int first, int count) : PropertySink
{
    public override void Write(ReadOnlySpan<float> v)
    {
        var x = get is null ? default : get();
        for (int i = 0; i < count; i++)
        {
            // With first = 1 and count = 2, v[0] goes to Y and v[1] to Z.
            switch (first + i)
            {
                case 0:
                    x.X = v[i];
                    break;
                case 1:
                    x.Y = v[i];
                    break;
                default:
                    x.Z = v[i];
                    break;
            }
        }
        set(x);
    }
}

internal sealed class ColorSink(Func<Color>? get, Action<Color> set, int first, int count) : PropertySink
{
    public override void Write(ReadOnlySpan<float> v)
    {
        var c = get is null ? default : get();
        // With first = 3 and count = 1, v[0] replaces the alpha and the other three go back as
        // read.
        float r = c.R, g = c.G, b = c.B, a = c.A;
        for (int i = 0; i < count; i++)
        {
            switch (first + i)
            {
                case 0:
                    r = v[i];
                    break;
                case 1:
                    g = v[i];
                    break;
                case 2:
                    b = v[i];
                    break;
                default:
                    a = v[i];
                    break;
            }
        }
        set(new Color(r, g, b, a));
    }
}
