using System.Numerics;
using Partsy.Engine.Maths;

namespace Partsy.Engine.Animation;

/// <summary>
/// A key of a float curve. Tangents are in value units per second and only matter for <see cref="KeyInterpolation.Cubic"/>;
/// NaN (the default) lets the curve pick a smooth one (the slope between the neighbours, flat at the ends).
/// </summary>
public readonly record struct FloatKey(
    float Time,
    float Value,
    KeyInterpolation Interpolation = KeyInterpolation.Linear,
    float InTangent = float.NaN,
    float OutTangent = float.NaN);

/// <summary>A key of a two-channel curve (x, y).</summary>
public readonly record struct Vector2Key(float Time, Vector2 Value, KeyInterpolation Interpolation = KeyInterpolation.Linear);

/// <summary>A key of a three-channel curve (x, y, z).</summary>
public readonly record struct Vector3Key(float Time, Vector3 Value, KeyInterpolation Interpolation = KeyInterpolation.Linear);

/// <summary>A key of a colour curve (r, g, b, a).</summary>
public readonly record struct ColorKey(float Time, Color Value, KeyInterpolation Interpolation = KeyInterpolation.Linear);
