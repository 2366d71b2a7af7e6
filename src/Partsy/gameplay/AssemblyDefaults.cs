namespace Partsy.Gameplay;

/// <summary>The designer's values for assembling a picture, in one place for the scene, the item and its parts.</summary>
public static class AssemblyDefaults
{
    /// <summary>A part dropped closer than this to its slot (world units) snaps in.</summary>
    public const float SnapDistance = 0.4f;

    /// <summary>Seconds of every glide of a part: back to its zone, or home when it snaps in.</summary>
    public const float GlideSeconds = 1f;
}
