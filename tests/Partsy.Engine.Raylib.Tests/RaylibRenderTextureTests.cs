/*
 * Draws two coloured halves into a small render texture and checks their order twice: in the
 * pixels read back, and in a screenshot after the target is drawn on screen. The two paths are
 * checked separately because either could turn the picture upside down on its own. Temporary files
 * live in one folder, and Dispose puts a null backend in place before deleting it.
 */
using System.Numerics;
using Partsy.Engine.Maths;
using Partsy.Engine.Raylib;
using Partsy.Engine.Rendering;
using StbImageSharp;

namespace Partsy.Engine.Raylib.Tests;

/// <summary>The window backend's render textures: what is drawn into one reads back and draws upright.</summary>
public sealed class RaylibRenderTextureTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("partsy-rt-").FullName;

    public void Dispose()
    {
        Graphics.Backend = new NullRenderBackend();
        Directory.Delete(_dir, true);
    }

    [DisplayFact]
    public void A_render_texture_reads_back_and_draws_with_its_top_row_on_top()
    {
        Assert.True(RaylibWindow.Open(320, 240, "render texture test", false));
        var backend = new RaylibRenderBackend { PresentInEndFrame = false };
        Graphics.Backend = backend;
        try
        {
            // Red on top, green below, drawn into an 8×8 target with the screen helpers.
            var target = backend.CreateRenderTexture(8, 8);
            Renderer.RenderToTexture(target, Color.Clear, ctx =>
            {
                ctx.FillScreenRect(new Rect(0, 0, 8, 4), Color.Red);
                ctx.FillScreenRect(new Rect(0, 4, 8, 4), Color.Green);
            });

            // Four bytes per pixel, row by row from the top, so the first pixel belongs to the red
            // half.
            var px = Renderer.ReadPixels(target);
            Assert.Equal((255, 0), (px[0], px[1]));
            // Row 7 starts at pixel 7 × 8 = 56, byte 224: the first pixel of the bottom row, which
            // must be green.
            Assert.Equal((0, 255), (px[(7 * 8) * 4], px[(7 * 8) * 4 + 1]));

            // Drawn on screen as a sprite region, the target keeps red on top.
            Graphics.BeginFrame(Color.Black);
            var ctx2 = new RenderContext();
            // Enlarged ten times, the red half covers screen rows 0 to 39 and the green half rows
            // 40 to 79.
            ctx2.DrawTextureScreen(target.Texture, new Rect(0, 0, 8, 8), new Rect(0, 0, 80, 80), Color.White, 0, Vector2.Zero);
            Graphics.EndFrame();
            var shot = Path.Combine(_dir, "rt.png");
            Assert.True(backend.Screenshot(shot));
            backend.Present();

            using var s = File.OpenRead(shot);
            var img = ImageResult.FromStream(s, ColorComponents.RedGreenBlueAlpha);
            // Column 40 in rows 10 and 70 lies well inside each half, away from the edge where
            // filtering could mix the colours.
            int top = (10 * img.Width + 40) * 4, bottom = (70 * img.Width + 40) * 4;
            Assert.True(img.Data[top] > 200 && img.Data[top + 1] < 60, "top of the drawn target is not red");
            Assert.True(img.Data[bottom + 1] > 200 && img.Data[bottom] < 60, "bottom of the drawn target is not green");
        }
        finally
        {
            // The backend goes before the window, whose graphics context its resources need.
            backend.Dispose();
            RaylibWindow.Close();
        }
    }
}
