/*
 * Records one rendered frame, writes it to a draws file, reads it back and compares the two. The
 * frame has two sprites, a filled rectangle and a text, so it covers textures stored as pixels,
 * textures stored as a path, fonts and texts. The order matters: render first, then capture from
 * Graphics, then write. A second test feeds in a malformed file and expects it to be refused.
 */
using System.Numerics;
using Partsy.Engine.Hosting;
using Partsy.Engine.Maths;
using Partsy.Engine.Rendering;
using Partsy.Engine.Scene;
using StbImageWriteSharp;

namespace Partsy.Engine.Tests.Rendering;

public sealed class DrawsFileTests : IDisposable
{
    private readonly RenderFixture _f = new(800, 600);
    private readonly string _dir = Directory.CreateTempSubdirectory("partsy-draws-").FullName;

    public void Dispose()
    {
        _f.Dispose();
        Directory.Delete(_dir, true);
    }

    [Fact]
    public void A_recorded_frame_round_trips_with_its_textures_fonts_and_texts()
    {
        _f.AddCamera();
        // A texture made in memory (kept as PNG) and one decoded from a file (kept as its path).
        var pixels = new byte[3 * 2 * 4];
        // The 24 bytes run from 0 to 253 without repeating, so a swapped channel or row would show
        // in the comparison.
        for (int i = 0; i < pixels.Length; i++)
        {
            pixels[i] = (byte)(i * 11);
        }
        var generated = Graphics.CreateTexture(3, 2, pixels, "generated");
        var file = Path.Combine(_dir, "tile.png");
        // A real PNG is put on disk for the path to name; the texture itself is made from memory,
        // and setting SourcePath is what makes it count as loaded from a file.
        using (var s = File.Create(file))
        {
            new ImageWriter().WritePng(new byte[16 * 16 * 4], 16, 16, ColorComponents.RedGreenBlueAlpha, s);
        }
        var loaded = Graphics.CreateTexture(16, 16, new byte[16 * 16 * 4], "tile");
        loaded.SourcePath = file;
        var a = new GameObject("a").AddComponent<SpriteRenderer>();
        a.Sprite = Sprite.Create(generated);
        a.FlipX = true;
        a.Transform.LocalRotation = 15;
        var b = new GameObject("b").AddComponent<SpriteRenderer>();
        b.Sprite = Sprite.Create(loaded);
        b.Color = new Color(0.2f, 0.4f, 0.6f, 0.8f);
        b.SortingOrder = 1;
        var label = new GameObject("label").AddComponent<TextThenQuad>();
        var font = Fonts.Default;
        Assert.NotNull(font);

        Renderer.RenderFrame();
        var frame = new FrameRecording();
        // The capture must come before the release below, since the PNG written later is made from
        // what the capture kept of the texture.
        frame.CaptureFromGraphics();
        // Released after the capture: the captured frame still describes it.
        generated.Release();
        var path = Path.Combine(_dir, "bench.json.draws.json");
        DrawsFile.Write(path, frame, 800, 600);
        var doc = DrawsFile.Read(path);

        Assert.Equal((800, 600), (doc.Width, doc.Height));
        Assert.Equal(frame.Draws.ToArray(), doc.Draws.Select(DrawsFile.ToCommand).ToArray());
        // Two sprites and the rectangle. The text is not among the draws but in a list of its own.
        Assert.Equal(3, doc.Draws.Count);

        var gen = doc.Textures.Single(t => t.Id == generated.Id);
        // A texture without a source path is stored as pixels, so Path is null and the decoded PNG
        // must match byte for byte; the tile below is the reverse, with a path and no PNG.
        Assert.Equal((3, 2, null), (gen.Width, gen.Height, gen.Path));
        Assert.Equal(pixels, DrawsFile.DecodePixels(gen));
        var tile = doc.Textures.Single(t => t.Id == loaded.Id);
        Assert.Equal(Path.GetFullPath(file), tile.Path);
        Assert.Null(tile.Png);
        // The white pixel (id 0) of the filled rectangle needs no entry.
        Assert.DoesNotContain(doc.Textures, t => t.Id == 0);

        var text = Assert.Single(doc.Texts);
        // Before is the number of draws that precede the text: 3 here, which keeps its place in
        // the drawing order.
        Assert.Equal(("Ёлка ✓", 3, 12f, 34f, 20f), (text.Text, text.Before, text.X, text.Y, text.Size));
        var f = Assert.Single(doc.Fonts);
        Assert.Equal(text.Font, f.Id);
        Assert.Equal((Path.GetFullPath(font.Path!), font.BaseSize), (f.Path, f.BaseSize));
        // The clear colour is stored as four bytes in the order red, green, blue, alpha, taken
        // from the main camera's background.
        var (r, g, bl, al) = Camera.Main!.Background.ToBytes();
        Assert.Equal([r, g, bl, al], doc.Clear!);
    }

    [Fact]
    public void A_file_with_a_broken_draw_is_refused()
    {
        var path = Path.Combine(_dir, "bad.draws.json");
        // "src" has three numbers where a rectangle needs four; the rest of the draw is complete.
        File.WriteAllText(path, """{"width":10,"height":10,"draws":[{"texture":0,"src":[0,0,1],"dst":[0,0,1,1],"origin":[0,0],"rotation":0,"color":[1,2,3,4]}]}""");

        Assert.Throws<InvalidDataException>(() => DrawsFile.Read(path));
    }

    /// <summary>A filled rectangle, then a text: the text comes after the two sprites and the rectangle.</summary>
    private sealed class TextThenQuad : Component, IRenderable
    {
        /// <summary>
        /// Drawn in screen space, after the world sprites, which puts the text behind three draws.
        /// </summary>
        public bool ScreenSpace => true;
        public int SortingLayerValue => 0;
        public int SortingOrder => 0;
        public float Depth => 0;

        public void Render(RenderContext ctx)
        {
            ctx.FillScreenRect(new Rect(1, 2, 3, 4), Color.Red);
            ctx.DrawTextScreen(Fonts.Default, "Ёлка ✓", 12, 34, 20, Color.White);
        }
    }
}
