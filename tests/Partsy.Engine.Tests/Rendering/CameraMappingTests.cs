/*
 * Checks the camera's mapping between screen pixels and world units, the least half-width that
 * widens the view on narrow screens, and the choice of main camera. Each test builds its own
 * RenderFixture, whose backend supplies the screen size the camera works from. The mapping is
 * compared with values worked out by hand and with RenderView, which the renderer uses, so that
 * the two can't drift apart.
 */
using System.Numerics;
using Partsy.Engine.Rendering;

namespace Partsy.Engine.Tests.Rendering;

public sealed class CameraMappingTests : IDisposable
{
    /// <summary>
    /// Created in the tests, not here, because the screen size differs from case to case.
    /// </summary>
    private RenderFixture? _f;

    public void Dispose() => _f?.Dispose();

    public static TheoryData<int, int> Screens => new()
    {
        { 1280, 720 },
        { 720, 1280 },
        { 1024, 768 },
        { 2560, 1080 },
        { 333, 333 },
    };

    [Theory]
    [MemberData(nameof(Screens))]
    public void Screen_and_world_map_back_and_forth_and_the_edges_match_the_view(int width, int height)
    {
        _f = new RenderFixture(width, height);
        var cam = _f.AddCamera(4f, new Vector3(3, -2, -10));

        // The points have z = 0 although the camera stands at z = -10, so the way back must land
        // on the z = 0 plane.
        foreach (var p in new[] { new Vector3(3, -2, 0), new Vector3(-7.5f, 11, 0), new Vector3(0.123f, 0.456f, 0) })
        {
            var back = cam.ScreenToWorldPoint(cam.WorldToScreenPoint(p));
            Assert.True(Vector3.Distance(p, back) < 1e-3f, $"{width}x{height}: {p} came back as {back}");
        }
        // Top-left pixel is the view's left edge and top; bottom-right its right edge and bottom. Height is fixed by
        // the orthographic size, width follows the aspect ratio.
        float halfW = 4f * width / height;
        // At 1280x720 halfW is 4 * 1280 / 720 = 7.111, so pixel (0, 0) maps to (-4.111, 2) and the
        // far corner to (10.111, -6). Screen y grows downwards and world y upwards.
        AssertNear(new Vector3(3 - halfW, -2 + 4, 0), cam.ScreenToWorldPoint(Vector2.Zero));
        AssertNear(new Vector3(3 + halfW, -2 - 4, 0), cam.ScreenToWorldPoint(new Vector2(width, height)));
        var rect = cam.WorldRect;
        Assert.Equal(2 * halfW, rect.Width, 3);
        Assert.Equal(8f, rect.Height, 3);
        // The renderer's view agrees with the camera's own mapping.
        var view = RenderView.Of(cam, width, height);
        var w = new Vector3(1.5f, 2.5f, 0);
        Assert.True(Vector2.Distance(cam.WorldToScreenPoint(w), view.WorldToScreen(new Vector2(w.X, w.Y))) < 1e-3f);
    }

    /// <summary>
    /// The half-height is the larger of the 5 that was set and 6 divided by the aspect ratio.
    /// 1024x768 needs only 6 / 1.333 = 4.5 and keeps 5; 720x1280 needs 6 / 0.5625 = 10.667 and gets
    /// it.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 5f)]
    [InlineData(1024, 768, 5f)]
    [InlineData(720, 1280, 6f / (720f / 1280f))]
    [InlineData(600, 600, 6f)]
    public void A_least_half_width_makes_a_narrow_screen_show_more_height_and_leaves_a_wide_one_alone(int width, int height, float halfHeight)
    {
        _f = new RenderFixture(width, height);
        var cam = _f.AddCamera(5f);
        cam.MinHalfWidth = 6f;

        Assert.Equal(halfHeight, cam.OrthographicSize, 3);
        Assert.True(cam.HalfWidth >= 6f - 1e-3f, $"{width}x{height} shows {cam.HalfWidth} to each side");
        // The screen's edges still map to the view's edges.
        Assert.Equal(-cam.HalfWidth, cam.ScreenToWorldPoint(Vector2.Zero).X, 3);
        Assert.Equal(halfHeight, cam.ScreenToWorldPoint(Vector2.Zero).Y, 3);

        // The window turned wide again: back to the half-height set.
        _f.Backend.ScreenWidth = 2 * height;
        // With the width now twice the height, 6 / 2 = 3 is below 5. The size is therefore worked
        // out from the current screen and does not overwrite the value set.
        Assert.Equal(5f, cam.OrthographicSize, 3);
    }

    [Fact]
    public void When_the_main_camera_goes_the_next_enabled_one_draws_the_world()
    {
        _f = new RenderFixture();
        var first = _f.AddCamera(5f);
        first.Background = Maths.Color.Red;
        var second = _f.AddCamera(1f);
        second.Background = Maths.Color.Blue;
        _f.AddSprite("s");

        var withFirst = Assert.Single(_f.Frame());
        Assert.Equal(Maths.Color.Red, Graphics.FrameClear);
        first.GameObject.SetActive(false);
        var withSecond = Assert.Single(_f.Frame());

        Assert.Same(second, Camera.Main);
        Assert.Equal(Maths.Color.Blue, Graphics.FrameClear);
        // The same sprite is drawn by both cameras: a half-height of 1 instead of 5 makes it five
        // times as tall on screen.
        Assert.Equal(5f, withSecond.DstH / withFirst.DstH, 3);
        Partsy.Engine.Scene.EngineObject.DestroyImmediate(second.GameObject);
        // The first camera is still inactive, so with the second destroyed none is left and the
        // sprite is not drawn.
        Assert.Null(Camera.Main);
        Assert.Empty(_f.Frame());
    }

    private static void AssertNear(Vector3 expected, Vector3 actual)
        => Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
}
