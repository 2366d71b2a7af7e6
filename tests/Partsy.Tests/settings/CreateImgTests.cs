/*
 * Drives one camera capture through a real frame and then follows its texture: a tick delivers it
 * to the callback, it is read back as a picture and shared, and it is released together with the
 * object that owned it. The steps build on each other, so their order matters.
 */
using Partsy.Engine.Rendering;
using Partsy.Engine.Scene;
using Partsy.Platform;
using Partsy.Settings;

namespace Partsy.Tests.Settings;

public class CreateImgTests : SettingsFixture
{
    [Fact]
    public void A_capture_renders_at_the_end_of_the_frame_leaves_the_camera_as_it_was_and_gives_a_shareable_picture()
    {
        var cam = new GameObject("capture cam").AddComponent<Camera>();
        cam.Enabled = false;
        var capture = new GameObject("capture").AddComponent<CreateImg>();
        capture.cam = cam;
        capture.SetCustomRenderTexture(Graphics.Backend.CreateRenderTexture(8, 4));
        Texture? got = null;
        capture.StartCoroutine(capture.WaitScrean(t => got = t));
        // Starting the coroutine delivers nothing by itself; the callback needs a frame to pass.
        Assert.Null(got);
        Tick();
        Assert.Same(capture.CurrentRenderTexture!.Texture, got);
        Assert.False(cam.Enabled);

        var picture = CreateImg.ToTexture2D(capture.CurrentRenderTexture!);
        Assert.Equal((8, 4), (picture.Width, picture.Height));
        Assert.All(picture.Pixels!.Where((_, i) => i % 4 == 3), a => Assert.Equal(255, a));
        new NativeShare().Share("Look", picture, "https://partsy.example/app");
        Assert.NotNull(Assert.Single(TickUntilShared()).ImagePath);

        // Kept before Destroy, so the texture can be checked after its owner is gone.
        var rt = capture.CurrentRenderTexture!;
        Engine.Scene.EngineObject.Destroy(capture.GameObject);
        Tick();
        Assert.True(rt.Texture.Released);
    }
}
