using System.Numerics;
using Partsy.Engine.Maths;

namespace Partsy.Engine.Rendering;

/// <summary>A backend with no device: textures get ids and sizes, draws are only counted.</summary>
public sealed class NullRenderBackend(int width = 1280, int height = 720) : IRenderBackend
{
    private int _nextId = 1;

    public int ScreenWidth { get; set; } = width;
    public int ScreenHeight { get; set; } = height;
    public long Draws { get; private set; }
    public long TextDraws { get; private set; }
    public int LiveTextures { get; private set; }

    /// <summary>False when textures from files need only their size (the headless host); tests keep real decodes.</summary>
    public bool UsesPixels { get; init; } = true;

    public Texture CreateTexture(int width, int height, ReadOnlySpan<byte> rgba, string name)
    {
        LiveTextures++;
        var t = new Texture(_nextId++, width, height, name);
        Graphics.NoteTextureCreated(t, rgba);
        return t;
    }

    public void ReleaseTexture(Texture texture) => LiveTextures--;

    public FontHandle? LoadFont(string path, int baseSize) => new(_nextId++, baseSize) { Path = path };

    public void BeginFrame(Color clear)
    {
    }

    public void Draw(in DrawCommand cmd) => Draws++;

    public void DrawText(FontHandle? font, ReadOnlySpan<byte> utf8, float x, float y, float size, Color color) => TextDraws++;

    /// <summary>A fixed-width estimate: 0.55 of the size per character, one line high.</summary>
    public Vector2 MeasureText(FontHandle? font, string text, float size) => new(text.Length * size * 0.55f, size);

    public RenderTexture CreateRenderTexture(int width, int height)
    {
        LiveTextures++;
        var t = new Texture(_nextId++, width, height, "render-target");
        Graphics.NoteTextureCreated(t, default, renderTarget: true);
        return new RenderTexture(t.Id, t);
    }

    public void BeginTarget(RenderTexture target, Color clear)
    {
    }

    public void EndTarget()
    {
    }

    public byte[] ReadPixels(RenderTexture target) => new byte[target.Width * target.Height * 4];

    public void EndFrame()
    {
    }

    public bool Screenshot(string path) => false;
}
