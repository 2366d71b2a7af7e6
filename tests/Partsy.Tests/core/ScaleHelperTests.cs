using Partsy.Core;
using Partsy.Engine.Rendering;
using Partsy.Engine.Scene;

namespace Partsy.Tests.Core;

public class ScaleHelperTests : GameFixture
{
    [Theory]
    [InlineData(1920, 1080, 1f, 2560, 1440, 1440f / 1080f)]
    [InlineData(1920, 1080, 0f, 1280, 720, 1280f / 1920f)]
    [InlineData(1920, 1080, 0.5f, 1280, 720, 1000f / 1500f)] // linear blend of both
    [InlineData(1920, 1080, 3f, 2560, 1440, 1440f / 1080f)] // match clamped to 1
    public void Canvas_to_screen_blends_linearly(float rx, float ry, float m, float w, float h, float expected)
        => Assert.Equal(expected, ScaleHelper.CanvasToScreen(rx, ry, m, w, h), 5);

    [Fact]
    public void Camera_to_canvas_is_canvas_units_per_world_unit()
    {
        Graphics.Backend = new NullRenderBackend(1280, 720);
        var cam = new GameObject("c").AddComponent<Camera>();
        cam.OrthographicSize = 5;
        // 720 px tall, 1080 canvas units tall (scale 720/1080), 10 world units tall: 108 canvas units per world unit.
        Assert.Equal(108f, ScaleHelper.CamToCanvas(720f / 1080f, cam), 3);
    }
}
