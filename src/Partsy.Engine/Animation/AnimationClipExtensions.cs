namespace Partsy.Engine.Animation;

/// <summary>Short forms for the curves clips use most: transform values, a colour and the active flag.</summary>
public static class AnimationClipExtensions
{
    public static AnimationClip LocalPosition(this AnimationClip clip, string path, params Vector3Key[] keys)
        => clip.AddCurve(path, "Transform", "LocalPosition", AnimationCurve.FromKeys(keys));

    public static AnimationClip LocalScale(this AnimationClip clip, string path, params Vector3Key[] keys)
        => clip.AddCurve(path, "Transform", "LocalScale", AnimationCurve.FromKeys(keys));

    /// <summary>Rotation about z in degrees.</summary>
    public static AnimationClip LocalRotation(this AnimationClip clip, string path, params FloatKey[] keys)
        => clip.AddCurve(path, "Transform", "LocalRotation", AnimationCurve.FromKeys(keys));

    /// <summary>The <c>Color</c> property of the first component of the object that has one (or of the named type).</summary>
    public static AnimationClip Color(this AnimationClip clip, string path, params ColorKey[] keys)
        => clip.AddCurve(path, (string?)null, "Color", AnimationCurve.FromKeys(keys));

    public static AnimationClip Color(this AnimationClip clip, string path, string componentType, params ColorKey[] keys)
        => clip.AddCurve(path, componentType, "Color", AnimationCurve.FromKeys(keys));

    /// <summary>Shows and hides the object at <paramref name="path"/>.</summary>
    public static AnimationClip Active(this AnimationClip clip, string path, params (float Time, bool On)[] keys)
        => clip.AddCurve(path, "GameObject", "Active", AnimationCurve.Steps(keys));

    public static AnimationClip Float(this AnimationClip clip, string path, string? componentType, string property, params FloatKey[] keys)
        => clip.AddCurve(path, componentType, property, AnimationCurve.FromKeys(keys));
}
