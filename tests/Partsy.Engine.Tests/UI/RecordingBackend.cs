using System.Numerics;
using System.Text;
using Partsy.Engine.Maths;
using Partsy.Engine.Rendering;

namespace Partsy.Engine.Tests.UI;

/// <summary>A null screen that also keeps the text draws of the frame.</summary>
internal sealed class RecordingBackend(int width = 1280, int height = 720) : IRenderBackend
{
    private readonly NullRenderBackend _inner = new(width, height);

    public readonly record struct TextDraw(string Text, float X, float Y, float Size);

    public List<TextDraw> Texts { get; } = new();

    /// <summary>When false, text draws are only counted (for allocation checks).</summary>
    public bool KeepTexts { get; set; } = true;

    public int TextCount { get; private set; }

    /// <summary>Bytes a test says are still going to the device.</summary>
    public long PendingUploadBytes { get; set; }

    public int ScreenWidth => _inner.ScreenWidth;
    public int ScreenHeight => _inner.ScreenHeight;
    public Texture CreateTexture(int w, int h, ReadOnlySpan<byte> rgba, string name) => _inner.CreateTexture(w, h, rgba, name);
    public void ReleaseTexture(Texture texture) => _inner.ReleaseTexture(texture);
    public FontHandle? LoadFont(string path, int baseSize) => _inner.LoadFont(path, baseSize);
    /// <summary>Runs as each frame begins on the device (a test's stand-in for the backend's own work there).</summary>
    public Action? FrameBegun { get; set; }

    public void BeginFrame(Color clear)
    {
        Texts.Clear();
        FrameBegun?.Invoke();
    }
    public void Draw(in DrawCommand cmd) => _inner.Draw(cmd);

    public void DrawText(FontHandle? font, ReadOnlySpan<byte> utf8, float x, float y, float size, Color color)
    {
        TextCount++;
        if (KeepTexts)
        {
            Texts.Add(new TextDraw(Encoding.UTF8.GetString(utf8), x, y, size));
        }
    }

    public Vector2 MeasureText(FontHandle? font, string text, float size) => _inner.MeasureText(font, text, size);
    public RenderTexture CreateRenderTexture(int w, int h) => _inner.CreateRenderTexture(w, h);
    public void BeginTarget(RenderTexture target, Color clear) => _inner.BeginTarget(target, clear);
    public void EndTarget() => _inner.EndTarget();
    public byte[] ReadPixels(RenderTexture target) => _inner.ReadPixels(target);
    public void EndFrame() => _inner.EndFrame();
    public bool Screenshot(string path) => false;
}
