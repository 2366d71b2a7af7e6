using System.Numerics;

namespace Partsy.Engine.UI;

public enum ScaleMode
{
    /// <summary>A fixed number of screen pixels per canvas unit.</summary>
    ConstantPixelSize,

    /// <summary>Scales a reference resolution to the screen, matching its width, its height or a blend.</summary>
    ScaleWithScreenSize,
}

/// <summary>Sets a canvas's scale factor (screen pixels per canvas unit).</summary>
public sealed class CanvasScaler : Scene.Behaviour
{
    public ScaleMode UiScaleMode { get; set; } = ScaleMode.ConstantPixelSize;

    /// <summary>Pixels per unit in <see cref="ScaleMode.ConstantPixelSize"/>.</summary>
    public float ScaleFactor { get; set; } = 1f;

    public Vector2 ReferenceResolution { get; set; } = new(800, 600);

    /// <summary>0 matches the width, 1 the height; values between blend them logarithmically.</summary>
    public float MatchWidthOrHeight { get; set; }

    public float ReferencePixelsPerUnit { get; set; } = 100f;

    public float ComputeScaleFactor(int screenWidth, int screenHeight)
        => UiScaleMode == ScaleMode.ConstantPixelSize
            ? ScaleFactor
            : ScaleFor(ReferenceResolution, MatchWidthOrHeight, screenWidth, screenHeight);

    /// <summary>
    /// The scale that fits a reference resolution to a screen: the width ratio and the height ratio blended in log
    /// space, so that matching half-way between a screen twice as wide and one as high gives √2, not 1.5.
    /// </summary>
    public static float ScaleFor(Vector2 reference, float match, float screenWidth, float screenHeight)
    {
        if (reference.X <= 0 || reference.Y <= 0 || screenWidth <= 0 || screenHeight <= 0)
        {
            return 1f;
        }
        float m = Math.Clamp(match, 0f, 1f);
        float logW = MathF.Log2(screenWidth / reference.X);
        float logH = MathF.Log2(screenHeight / reference.Y);
        return MathF.Pow(2f, logW + (logH - logW) * m);
    }
}
