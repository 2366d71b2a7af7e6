namespace Partsy.Gameplay;

/// <summary>A zone for a part and the factor by which the part shrinks to fit it (at least 1).</summary>
public record struct ScaleZone(int indexZone, float scale);
