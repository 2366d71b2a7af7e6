/*
 * Checks that a centred 1400x900 panel is scaled down evenly when its canvas is too small for it
 * and returns to full size when there is room again. Window builds the screen, canvas and panel;
 * the tests run frames so the fit is applied, then read the panel's local scale.
 */
using System.Numerics;
using Partsy.Engine.Scene;
using Partsy.Engine.Tests.Input;
using Partsy.Engine.UI;

namespace Partsy.Engine.Tests.UI;

public class FitInParentTests
{
    /// <summary>
    /// Screen width, screen height and expected scale. Height matching keeps the canvas 1080 units
    /// high, so its width is 1080 x w / h: 1024x768 gives 1440, and 1440 x 0.96 / 1400 is about
    /// 0.987.
    /// </summary>
    public static TheoryData<int, int, float> Screens => new()
    {
        // Canvas 1920x1080 units: a 1400x900 panel fits as it is.
        { 1280, 720, 1f },
        { 2560, 1080, 1f },
        // 4:3, canvas 1440 units wide: just too narrow for 1400 with the margin.
        { 1024, 768, 1440f * 0.96f / 1400f },
        // Tall, canvas 607.5 units wide: the width decides.
        { 720, 1280, 607.5f * 0.96f / 1400f },
        // Very wide and short, canvas 1080 units high but 400 pixels: still the height of the canvas decides.
        { 3000, 400, 1f },
    };

    [Theory]
    [MemberData(nameof(Screens))]
    public void A_panel_too_big_for_its_canvas_is_shrunk_evenly_and_one_that_fits_keeps_its_size(int w, int h, float expected)
    {
        var (rig, panel) = Window(w, h);
        rig.Frames(1);

        Assert.Equal(expected, panel.LocalScale.X, 3);
        Assert.Equal(expected, panel.LocalScale.Y, 3);
        // Measured in screen pixels, hence the comparison with w and h rather than with canvas
        // units.
        var screen = panel.ScreenRect;
        Assert.True(screen.XMin >= 0 && screen.XMax <= w && screen.YMin >= 0 && screen.YMax <= h, $"{w}x{h}: the panel spans {screen}");
    }

    [Fact]
    public void The_fit_follows_the_screen_when_it_turns_tall_and_back()
    {
        var (rig, panel) = Window(1280, 720);
        rig.Frames(1);
        Assert.Equal(1f, panel.LocalScale.X, 3);

        rig.Backend.ScreenWidth = 720;
        rig.Backend.ScreenHeight = 1280;
        rig.Frames(2);
        Assert.Equal(607.5f * 0.96f / 1400f, panel.LocalScale.X, 3);

        rig.Backend.ScreenWidth = 1280;
        rig.Backend.ScreenHeight = 720;
        rig.Frames(2);
        // Back to exactly 1: the fit must start from the panel's own size, not from the scale it
        // was last shrunk to.
        Assert.Equal(1f, panel.LocalScale.X, 3);
    }

    private static (PointerRig, RectTransform) Window(int w, int h)
    {
        var rig = new PointerRig(w, h);
        var canvas = PointerRig.AddCanvas();
        var scaler = canvas.GameObject.AddComponent<CanvasScaler>();
        scaler.UiScaleMode = ScaleMode.ScaleWithScreenSize;
        scaler.ReferenceResolution = new Vector2(1920, 1080);
        scaler.MatchWidthOrHeight = 1;
        var go = new GameObject("Panel", canvas.Transform);
        var panel = go.AddComponent<RectTransform>();
        panel.AnchorMin = panel.AnchorMax = new Vector2(0.5f, 0.5f);
        panel.SizeDelta = new Vector2(1400, 900);
        go.AddComponent<FitInParent>();
        return (rig, panel);
    }
}
