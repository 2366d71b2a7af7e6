namespace Partsy.Engine.Animation;

/// <summary>So many particles at so many seconds into each pass of a particle system.</summary>
public readonly record struct ParticleBurst(float Time, int Count);
