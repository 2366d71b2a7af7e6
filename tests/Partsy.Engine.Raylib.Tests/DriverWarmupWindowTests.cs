/*
 * Makes textures in a real window and follows the backend's count of pending warm draws until one
 * frame has drawn them. The window must open before the backend makes textures, and the screenshot
 * is taken between the end of the frame and its presentation. The picture is then read from disk
 * to see that the warm draws left no mark.
 */
using Partsy.Engine.Maths;
using Partsy.Engine.Raylib;
using Partsy.Engine.Rendering;
using StbImageSharp;

namespace Partsy.Engine.Raylib.Tests;

/// <summary>The backend's warm draws in a real window: each new texture state is drawn once, and nothing shows.</summary>
public sealed class DriverWarmupWindowTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("partsy-warm-").FullName;

    public void Dispose()
    {
        Graphics.Backend = new NullRenderBackend();
        Directory.Delete(_dir, true);
    }

    [DisplayFact]
    public void New_texture_states_are_drawn_at_the_next_frame_without_a_mark_on_the_screen()
    {
        Assert.True(RaylibWindow.Open(320, 240, "warm-up test", false));
        // EndFrame must not present here, so that the screenshot can be taken first; Present is
        // called by hand afterwards.
        var backend = new RaylibRenderBackend { PresentInEndFrame = false };
        Graphics.Backend = backend;
        try
        {
            // 64 RGBA pixels, enough for the largest texture below, 7 × 9 = 63.
            var red = Enumerable.Repeat(new byte[] { 255, 0, 0, 255 }, 64).SelectMany(p => p).ToArray();
            // Later counts are relative to this one, so warm draws already waiting do not matter.
            int before = backend.PendingWarmDraws;
            backend.CreateTexture(3, 5, red, "odd");
            backend.CreateTexture(7, 9, red, "odd too"); // the same state as the first
            var dropped = backend.CreateTexture(4, 4, red.AsSpan(0, 64), "square");
            Assert.Equal(before + 2, backend.PendingWarmDraws);
            backend.ReleaseTexture(dropped);
            Assert.Equal(before + 1, backend.PendingWarmDraws);

            Graphics.BeginFrame(Color.Black);
            Graphics.EndFrame();
            Assert.Equal(0, backend.PendingWarmDraws);
            var shot = Path.Combine(_dir, "warm.png");
            Assert.True(backend.Screenshot(shot));
            backend.Present();

            using var s = File.OpenRead(shot);
            var img = ImageResult.FromStream(s, ColorComponents.RedGreenBlueAlpha);
            // The top-left pixel must still be the black of BeginFrame; a warm draw showing there
            // would leave red.
            Assert.Equal((0, 0, 0), (img.Data[0], img.Data[1], img.Data[2]));
        }
        finally
        {
            backend.Dispose();
            RaylibWindow.Close();
        }
    }
}
