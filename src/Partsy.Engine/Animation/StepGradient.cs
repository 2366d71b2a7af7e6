using Partsy.Engine.Maths;

namespace Partsy.Engine.Animation;

/// <summary>A colour key of a stepped gradient.</summary>
public readonly record struct GradientKey(float Time, Color Color);

/// <summary>
/// A gradient that does not blend: at time t it has the colour of the first key at or after t (the last key's
/// colour after it). Keys at (i + 1) / n for n colours give each colour an equal share of 0..1.
/// </summary>
public sealed class StepGradient
{
    private readonly GradientKey[] _keys;

    public StepGradient(params GradientKey[] keys)
    {
        if (keys.Length == 0)
        {
            throw new ArgumentException("a gradient needs at least one key", nameof(keys));
        }
        _keys = (GradientKey[])keys.Clone();
        Array.Sort(_keys, static (a, b) => a.Time.CompareTo(b.Time));
    }

    /// <summary>One key per colour, colour i at (i + 1) / n.</summary>
    public static StepGradient Even(params Color[] colors)
    {
        var keys = new GradientKey[colors.Length];
        for (int i = 0; i < colors.Length; i++)
        {
            keys[i] = new GradientKey((i + 1) / (float)colors.Length, colors[i]);
        }
        return new StepGradient(keys);
    }

    public IReadOnlyList<GradientKey> Keys => _keys;

    public Color Evaluate(float time)
    {
        for (int i = 0; i < _keys.Length; i++)
        {
            if (_keys[i].Time >= time)
            {
                return _keys[i].Color;
            }
        }
        return _keys[^1].Color;
    }

    /// <summary>The colour at a random time in 0..1.</summary>
    public Color PickRandom() => Evaluate(Rng.Value);
}
