using System.Numerics;
using Partsy.Engine.Tests.Input;
using Partsy.Engine.UI;

namespace Partsy.Engine.Tests.UI;

public class CanvasScalerTests
{
    public static TheoryData<int, int, float, float> Screens => new()
    {
        // Same aspect as the reference: every match gives the same scale.
        { 1280, 720, 0f, 2f / 3f },
        { 1280, 720, 0.5f, 2f / 3f },
        { 1280, 720, 1f, 2f / 3f },
        // Wider: width ratio 4/3, height ratio 1, half-way is their geometric mean.
        { 2560, 1080, 0f, 4f / 3f },
        { 2560, 1080, 0.5f, 1.1547005f },
        { 2560, 1080, 1f, 1f },
        // Squarer: width ratio 0.5333, height ratio 0.7111.
        { 1024, 768, 0f, 1024f / 1920f },
        { 1024, 768, 0.5f, 0.6158403f },
        { 1024, 768, 1f, 768f / 1080f },
    };

    [Theory]
    [MemberData(nameof(Screens))]
    public void Scale_blends_width_and_height_ratios_logarithmically(int w, int h, float match, float expected)
    {
        Assert.Equal(expected, CanvasScaler.ScaleFor(new Vector2(1920, 1080), match, w, h), 5);

        // The canvas takes the scale: its size in canvas units is the screen divided by it.
        var rig = new PointerRig(w, h);
        var canvas = PointerRig.AddCanvas();
        var scaler = canvas.GameObject.AddComponent<CanvasScaler>();
        scaler.UiScaleMode = ScaleMode.ScaleWithScreenSize;
        scaler.ReferenceResolution = new Vector2(1920, 1080);
        scaler.MatchWidthOrHeight = match;
        Assert.Equal(expected, canvas.ScaleFactor, 5);
        Assert.Equal(w / expected, canvas.RectTransform.Rect.Width, 2);
        Assert.Equal(h / expected, canvas.RectTransform.Rect.Height, 2);
    }

    [Fact]
    public void Match_outside_zero_to_one_is_clamped_and_constant_mode_uses_its_factor()
    {
        var reference = new Vector2(1920, 1080);
        Assert.Equal(CanvasScaler.ScaleFor(reference, 1, 2560, 1080), CanvasScaler.ScaleFor(reference, 3, 2560, 1080));
        Assert.Equal(CanvasScaler.ScaleFor(reference, 0, 2560, 1080), CanvasScaler.ScaleFor(reference, -1, 2560, 1080));

        var scaler = new CanvasScaler { ScaleFactor = 2.5f };
        Assert.Equal(2.5f, scaler.ComputeScaleFactor(640, 480));
    }
}
