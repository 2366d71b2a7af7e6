using Partsy.Engine.Maths;

namespace Partsy.Engine.Animation;

/// <summary>A value drawn between two ends (both included) through the shared generator; equal ends give a constant.</summary>
public readonly record struct FloatRange(float Min, float Max)
{
    public FloatRange(float value) : this(value, value)
    {
    }

    public float Pick() => Max <= Min ? Min : Rng.Range(Min, Max);

    public static implicit operator FloatRange(float value) => new(value);
}
