namespace Partsy.Engine.Animation;

/// <summary>How a curve goes from one key to the next; a key's mode governs the segment that starts at it.</summary>
public enum KeyInterpolation
{
    /// <summary>A straight line to the next key.</summary>
    Linear,

    /// <summary>Holds the key's value until the next key's time, then jumps.</summary>
    Stepped,

    /// <summary>A Hermite curve through the key's out-tangent and the next key's in-tangent.</summary>
    Cubic,
}
