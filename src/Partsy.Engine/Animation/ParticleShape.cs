namespace Partsy.Engine.Animation;

/// <summary>Where particles start and where they fly.</summary>
public enum ParticleShape
{
    /// <summary>From a random point of a disc of the shape radius, outwards from its centre (any direction when the radius is 0).</summary>
    Circle,

    /// <summary>From a line of twice the shape radius across the emitter's up axis, within the cone angle either side of up.</summary>
    Cone,
}
