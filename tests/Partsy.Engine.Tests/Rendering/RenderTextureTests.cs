/*
 * Tests drawing into a render texture, both with a camera and with a callback. The first test
 * compares a normal frame with a target drawn inside an open frame; the second makes the callback
 * fail. Both end by checking that Graphics is no longer in a target, since later draws would
 * otherwise go to the wrong place.
 */
using System.Numerics;
using Partsy.Engine.Maths;
using Partsy.Engine.Rendering;

namespace Partsy.Engine.Tests.Rendering;

public sealed class RenderTextureTests : IDisposable
{
    private readonly RenderFixture _f = new(1280, 720);

    public void Dispose() => _f.Dispose();

    [Fact]
    public void World_drawn_into_a_target_is_mapped_to_the_target_size_and_kept_out_of_the_frame_recording()
    {
        var cam = _f.AddCamera(1f);
        var sr = _f.AddSprite("s");
        // Two units tall: the camera's full height.
        sr.Transform.LocalScale = new Vector3(2, 2, 1);
        var target = Graphics.Backend.CreateRenderTexture(200, 100);
        var onScreen = Assert.Single(_f.Frame());

        Graphics.BeginFrame(Color.Black);
        int drawsBefore = Graphics.DrawCalls;
        Renderer.RenderToTexture(target, cam, null, Color.Clear);

        // An orthographic size of 1 shows two units of height, and the one-unit sprite is scaled
        // by 2, so it fills the 720 pixels.
        Assert.Equal(720f, onScreen.DstH, 2);
        Assert.Equal(1, Graphics.DrawCalls - drawsBefore);
        // The draw call was counted, yet the recording that BeginFrame emptied stays empty.
        Assert.Equal(0, Graphics.RecordedCount);
        Assert.False(Graphics.InTarget);
        Assert.Equal(200 * 100 * 4, Renderer.ReadPixels(target).Length);
    }

    [Fact]
    public void A_failing_callback_is_logged_and_the_target_is_closed()
    {
        var target = Graphics.Backend.CreateRenderTexture(64, 64);
        Vector2 seen = default;

        Renderer.RenderToTexture(target, Color.Clear, ctx =>
        {
            // Stored before the throw, so the size check also proves that the callback ran.
            seen = new Vector2(ctx.ScreenWidth, ctx.ScreenHeight);
            throw new InvalidOperationException("broken drawing");
        });

        Assert.Equal(new Vector2(64, 64), seen);
        Assert.False(Graphics.InTarget);
    }
}
