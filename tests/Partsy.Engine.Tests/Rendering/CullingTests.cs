/*
 * Submits quads and sprites around the edges of a 1000x500 screen and counts what gets through.
 * Graphics.Submit either passes a command to the backend or raises Graphics.Culled, and the tests
 * read both counters. xUnit makes a new instance, and so a new fixture, for each case, which lets
 * the counts start afresh.
 */
using System.Numerics;
using Partsy.Engine.Maths;
using Partsy.Engine.Rendering;

namespace Partsy.Engine.Tests.Rendering;

/// <summary>Draws wholly outside the screen (or the render texture drawn into) never reach the backend.</summary>
public sealed class CullingTests : IDisposable
{
    private readonly RenderFixture _f = new(1000, 500);

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// A rotated quad is judged by how far it could reach, not by its true corners. A 50x50 quad's
    /// far corner lies 70.7 from its pivot: from x = -60 that could reach 10.7, so it is drawn,
    /// though at 45 degrees it ends near -24.6. From -80 it can't pass -9.3 and is culled.
    /// </summary>
    public static TheoryData<string, float, float, float, float, float, float, float, bool> Quads => new()
    {
        // name, x, y, w, h, originX, originY, rotation, drawn
        { "inside", 100, 100, 50, 50, 0, 0, 0, true },
        { "one pixel over the left edge", -49, 100, 50, 50, 0, 0, 0, true },
        { "wholly left", -51, 100, 50, 50, 0, 0, 0, false },
        { "wholly right", 1001, 100, 50, 50, 0, 0, 0, false },
        { "wholly above", 100, -51, 50, 50, 0, 0, 0, false },
        { "wholly below", 100, 501, 50, 50, 0, 0, 0, false },
        { "placed right but drawn back in by its origin", 1020, 100, 50, 50, 40, 0, 0, true },
        { "bigger than the screen", -100, -100, 2000, 1000, 0, 0, 0, true },
        { "rotated corner may reach in", -60, 100, 50, 50, 0, 0, 45, true },
        { "rotated yet out of reach", -80, 100, 50, 50, 0, 0, 45, false },
    };

    [Theory]
    [MemberData(nameof(Quads))]
    public void A_quad_is_drawn_only_when_some_of_it_may_show(string name, float x, float y, float w, float h, float ox, float oy, float rot, bool drawn)
    {
        Graphics.BeginFrame(Color.Black);
        Graphics.Submit(new DrawCommand { DstX = x, DstY = y, DstW = w, DstH = h, OriginX = ox, OriginY = oy, Rotation = rot, SrcW = 1, SrcH = 1, A = 255 });
        Assert.True(drawn == (_f.Backend.Draws == 1), name);
        Assert.Equal(drawn ? 0 : 1, Graphics.Culled);
    }

    [Fact]
    public void Inside_a_render_texture_the_target_is_the_view_and_the_screen_comes_back_after()
    {
        var target = Graphics.Backend.CreateRenderTexture(100, 100);
        // x = 200 lies outside the 100 pixel wide target but inside the 1000 pixel wide screen, so
        // the same command tells which bounds are in force.
        var beyondTarget = new DrawCommand { DstX = 200, DstY = 10, DstW = 20, DstH = 20, SrcW = 1, SrcH = 1, A = 255 };
        Graphics.BeginFrame(Color.Black);
        Renderer.RenderToTexture(target, Color.Clear, _ => Graphics.Submit(beyondTarget));
        Assert.Equal(0, _f.Backend.Draws);
        Graphics.Submit(beyondTarget);
        Assert.Equal(1, _f.Backend.Draws);
    }

    [Fact]
    public void Sprites_out_of_the_camera_are_not_drawn()
    {
        // A half-height of 1 on this 2:1 screen shows 2 units to each side, which leaves the
        // sprite at x = 50 far outside.
        _f.AddCamera(1f);
        var near = _f.AddSprite("near");
        var far = _f.AddSprite("far");
        far.Transform.Position = new Vector3(50, 0, 0);
        var drawn = Assert.Single(_f.Frame());
        Assert.Equal(near.Sprite!.Texture.Id, drawn.TextureId);
    }
}
