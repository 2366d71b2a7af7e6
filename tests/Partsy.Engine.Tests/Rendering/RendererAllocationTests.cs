/*
 * Proves that a settled frame allocates no managed memory, once with recording and overlay off and
 * once with both on. The test builds a scene that goes through many drawing paths, renders a few
 * frames to let one-time work finish, then measures the thread's allocated bytes over ten more.
 */
using System.Numerics;
using Partsy.Engine.Diagnostics;
using Partsy.Engine.Maths;
using Partsy.Engine.Rendering;
using Partsy.Engine.Scene;

namespace Partsy.Engine.Tests.Rendering;

public sealed class RendererAllocationTests : IDisposable
{
    private readonly RenderFixture _f = new(1280, 720);

    public void Dispose() => _f.Dispose();

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void A_steady_frame_allocates_nothing(bool recording, bool overlay)
    {
        Graphics.Recording = recording;
        SortingLayers.Set(["Background", "Default", "Front"]);
        _f.AddCamera();
        var bg = _f.AddSprite("bg", layer: "Background");
        bg.DrawMode = SpriteDrawMode.Tiled;
        // The sprite is one unit square, so this area takes 12 × 3 = 36 tiles.
        bg.Size = new Vector2(12, 3);
        var parent = _f.AddSprite("parent", order: 2, z: 1);
        parent.Transform.LocalRotation = 30;
        for (int i = 0; i < 8; i++)
        {
            // The remainders mix the settings: sprite 3, for example, is a root on "Front" with
            // order 3 and depth 1.5, flipped and mirrored by its scale.
            var s = _f.AddSprite("s" + i, i % 2 == 0 ? parent.Transform : null, i % 3 == 0 ? "Front" : "Default", i % 4, i * 0.5f);
            s.FlipX = i % 2 == 1;
            s.Transform.LocalScale = new Vector3(i % 3 == 0 ? -1 : 1, 1, 1);
        }
        _f.AddSprite("lost", layer: "NoSuchLayer");
        var label = new GameObject("label").AddComponent<Label>();
        label.Text = "Счёт: 12 — score";
        var ui = new GameObject("ui").AddComponent<ScreenQuad>();
        ui.Texture = _f.NewTexture();
        DiagnosticsOverlay.Visible = overlay;
        Debug.Log("a line for the overlay");
        Debug.LogWarning("a warning with a break\nand a second line that is cut");

        // One-time costs, such as the warning about the unknown layer, must fall in these frames
        // and not in the measured ones.
        for (int i = 0; i < 5; i++)
        {
            Renderer.RenderFrame();
        }
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 10; i++)
        {
            Renderer.RenderFrame();
        }
        // Read before the assertions, so that what they allocate is not counted.
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // Guards against passing for the wrong reason: a renderer that drew nothing would allocate
        // nothing too.
        Assert.True(Graphics.DrawCalls > 20, $"only {Graphics.DrawCalls} draws");
        Assert.True(_f.Backend.TextDraws > 0);
    }

    private sealed class Label : Component, IRenderable
    {
        public string Text = "";
        public bool ScreenSpace => true;
        public int SortingLayerValue => 0;
        public int SortingOrder => 5;
        public float Depth => 0;
        public void Render(RenderContext ctx) => ctx.DrawTextScreen(Fonts.Default, Text, 10, 10, 32, Color.White);
    }
}
