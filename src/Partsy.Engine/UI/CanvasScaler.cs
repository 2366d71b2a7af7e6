using System.Numerics;

namespace Partsy.Engine.UI;

public enum ScaleMode
{
    /// <summary>A fixed number of screen pixels per canvas unit.</summary>
    ConstantPixelSize,

    /// <summary>Scales a reference resolution to the screen, matching its width, its height or a blend.</summary>
    ScaleWithScreenSize,
}

/// <summary>Sets a canvas's scale factor (screen pixels per canvas unit). A change re-lays the canvas at once.</summary>
public sealed class CanvasScaler : Scene.Behaviour
{
    private ScaleMode _mode = ScaleMode.ConstantPixelSize;
    private float _scaleFactor = 1f;
    private Vector2 _reference = new(800, 600);
    private float _match;

    public ScaleMode UiScaleMode
    {
        get => _mode;
        set
        {
            _mode = value;
            Relayout();
        }
    }

    /// <summary>Pixels per unit in <see cref="ScaleMode.ConstantPixelSize"/>.</summary>
    public float ScaleFactor
    {
        get => _scaleFactor;
        set
        {
            _scaleFactor = value;
            Relayout();
        }
    }

    public Vector2 ReferenceResolution
    {
        get => _reference;
        set
        {
            _reference = value;
            Relayout();
        }
    }

    /// <summary>0 matches the width, 1 the height; values between blend them logarithmically.</summary>
    public float MatchWidthOrHeight
    {
        get => _match;
        set
        {
            _match = value;
            Relayout();
        }
    }

    public float ReferencePixelsPerUnit { get; set; } = 100f;

    public float ComputeScaleFactor(int screenWidth, int screenHeight)
        => _mode == ScaleMode.ConstantPixelSize
            ? _scaleFactor
            : ScaleFor(_reference, _match, screenWidth, screenHeight);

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

    internal override void OnAttached() => Relayout();

    protected override void OnEnable() => Relayout();

    protected override void OnDisable() => Relayout();

    private void Relayout()
    {
        Scene.WorldChanges.Bump();
        if (IsAttached && !IsDestroyed)
        {
            GetComponent<Canvas>()?.UpdateLayout();
        }
    }
}
