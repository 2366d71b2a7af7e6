using Partsy.Engine.Animation;

namespace Partsy.Animation;

/// <summary>
/// The designer-made finish clips of the pictures, one per way of coming alive. Each moves the picture node (and
/// puffs the decorations) over a dozen seconds and then holds, by then mostly off the screen.
/// </summary>
public static class FinishClips
{
    public const string Sail = "sail";
    public const string Fly = "fly";
    public const string Glide = "glide";
    public const string Drive = "drive";
    public const string Float = "float";

    private const float Length = 14f;
    private const float Step = 0.2f;

    /// <summary>A controller whose one state plays the clip of <paramref name="kind"/> on the node at <paramref name="path"/>.</summary>
    public static AnimatorController Controller(string kind, string path, IReadOnlyList<string> decorations, IReadOnlyList<string>? fadeIn = null)
    {
        var clip = new AnimationClip("finish-" + kind, Length);
        switch (kind)
        {
            case Sail:
                // Bobs on the waves, then sails off to the right.
                Curve(clip, path, "LocalPosition.x", t => Ease(t, 2f, 8.5f) * 16f);
                Curve(clip, path, "LocalPosition.y", t => 0.12f * MathF.Sin(t * MathF.Tau / 1.6f));
                Curve(clip, path, "LocalRotation", t => 2.5f * MathF.Sin(t * MathF.Tau / 2.4f));
                break;
            case Fly:
                // Lifts a little, floats, then rises away.
                Curve(clip, path, "LocalPosition.x", t => 0.35f * MathF.Sin(t * MathF.Tau / 3.2f));
                Curve(clip, path, "LocalPosition.y", t => 0.9f * Smooth(t, 0, 2.5f) + 0.15f * MathF.Sin(t * MathF.Tau / 2f) + 10f * Ease(t, 3.5f, 10f));
                Curve(clip, path, "LocalRotation", t => 1.5f * MathF.Sin(t * MathF.Tau / 3.2f));
                break;
            case Glide:
                // Catches the wind and glides up and away to the right.
                Curve(clip, path, "LocalPosition.x", t => 15f * Ease(t, 2f, 9f) + 0.2f * MathF.Sin(t * MathF.Tau / 2.6f));
                Curve(clip, path, "LocalPosition.y", t => 0.6f * Smooth(t, 0, 2f) + 0.25f * MathF.Sin(t * MathF.Tau / 2.6f) + 3f * Ease(t, 2f, 9f));
                Curve(clip, path, "LocalRotation", t => 3f * MathF.Sin(t * MathF.Tau / 2.6f) + 4f * Smooth(t, 2f, 4f));
                break;
            case Drive:
                // Chugs on the spot, then drives off to the right.
                Curve(clip, path, "LocalPosition.x", t => Ease(t, 2.5f, 8.5f) * 17f);
                Curve(clip, path, "LocalPosition.y", t => 0.05f * MathF.Abs(MathF.Sin(t * MathF.Tau / 0.7f)));
                break;
            default:
                Curve(clip, path, "LocalPosition.y", t => 0.2f * MathF.Sin(t * MathF.Tau / 2.4f));
                break;
        }
        foreach (var deco in decorations)
        {
            // Smoke, bubbles and flames puff.
            var p = path.Length == 0 ? deco : path + "/" + deco;
            Curve(clip, p, "LocalScale.x", t => 1f + 0.08f * MathF.Sin(t * MathF.Tau / 0.9f));
            Curve(clip, p, "LocalScale.y", t => 1f + 0.08f * MathF.Sin(t * MathF.Tau / 0.9f + 0.6f));
        }
        foreach (var strip in fadeIn ?? [])
        {
            // Strips that are there at once come up out of the sky instead of popping in.
            clip.AddCurve(strip, "SpriteRenderer", "Color.a", AnimationCurve.FromKeys(new FloatKey(0, 0), new FloatKey(0.8f, 1)));
        }
        var controller = new AnimatorController("finish-" + kind);
        controller.AddState("finish", clip);
        return controller;
    }

    /// <summary>0 before <paramref name="from"/>, 1 after <paramref name="to"/>, a smooth start and a steady end between.</summary>
    public static float Ease(float t, float from, float to)
    {
        if (t <= from)
        {
            return 0;
        }
        if (t >= to)
        {
            return 1;
        }
        float u = (t - from) / (to - from);
        return u * u;
    }

    /// <summary>0 before <paramref name="from"/>, 1 after <paramref name="to"/>, smooth at both ends.</summary>
    public static float Smooth(float t, float from, float to)
    {
        float u = Math.Clamp((t - from) / (to - from), 0, 1);
        return u * u * (3 - 2 * u);
    }

    private static void Curve(AnimationClip clip, string path, string property, Func<float, float> f)
    {
        int n = (int)(Length / Step) + 1;
        var keys = new FloatKey[n];
        for (int i = 0; i < n; i++)
        {
            float t = i * Step;
            keys[i] = new FloatKey(t, f(t), KeyInterpolation.Cubic);
        }
        clip.AddCurve(path, "Transform", property, AnimationCurve.FromKeys(keys));
    }
}
