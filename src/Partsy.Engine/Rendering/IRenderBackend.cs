using Partsy.Engine.Maths;
using Partsy.Engine.Net;

namespace Partsy.Engine.Rendering;

/// <summary>What the engine needs of a graphics device. Screen pixels have y pointing down.</summary>
public interface IRenderBackend
{
    int ScreenWidth { get; }
    int ScreenHeight { get; }

    /// <summary>Uploads RGBA pixels (top row first); empty pixels give a transparent texture.</summary>
    Texture CreateTexture(int width, int height, ReadOnlySpan<byte> rgba, string name);

    /// <summary>
    /// Uploads decoded pixels and takes the image over: it is disposed (its buffer back in the pool) once the pixels
    /// are on the device, at once or, on a backend that spreads large uploads, band by band over the next frames. A
    /// texture still going up is never drawn half-filled: the backend finishes it first.
    /// </summary>
    Texture CreateTexture(DecodedImage image, string name)
    {
        try
        {
            return CreateTexture(image.Width, image.Height, image.Pixels, name);
        }
        finally
        {
            image.Dispose();
        }
    }

    /// <summary>Bytes of pixels still on their way to the device (a scene change waits for them under its cover).</summary>
    long PendingUploadBytes => 0;

    void ReleaseTexture(Texture texture);

    /// <summary>Loads a font file at a base pixel size with Latin and Cyrillic glyphs; null when it cannot.</summary>
    FontHandle? LoadFont(string path, int baseSize);

    /// <summary>
    /// Starts getting a font ready ahead of its first <see cref="LoadFont"/> (rasterised off the main thread, put
    /// on the device between frames); backends that load fonts cheaply ignore it.
    /// </summary>
    void PrepareFont(string path, int baseSize)
    {
    }

    /// <summary>False when a texture's pixels are never looked at, so pictures read from files need not be decoded.</summary>
    bool UsesPixels => true;

    void BeginFrame(Color clear);

    void Draw(in DrawCommand cmd);

    /// <summary>Draws UTF-8 text with its top-left corner at (x, y) in pixels.</summary>
    void DrawText(FontHandle? font, ReadOnlySpan<byte> utf8, float x, float y, float size, Color color);

    /// <summary>Width and height of a text in pixels.</summary>
    System.Numerics.Vector2 MeasureText(FontHandle? font, string text, float size);

    /// <summary>Draws into an off-screen target until <see cref="EndTarget"/>.</summary>
    RenderTexture CreateRenderTexture(int width, int height);

    void BeginTarget(RenderTexture target, Color clear);

    void EndTarget();

    /// <summary>Reads a render texture back as RGBA, top row first.</summary>
    byte[] ReadPixels(RenderTexture target);

    void EndFrame();

    /// <summary>Writes the frame last drawn as a PNG; false when the backend cannot.</summary>
    bool Screenshot(string path);
}

/// <summary>A loaded font of the backend.</summary>
public sealed class FontHandle(int id, int baseSize)
{
    public int Id { get; } = id;
    public int BaseSize { get; } = baseSize;

    /// <summary>The font file it was loaded from.</summary>
    public string? Path { get; init; }
}

/// <summary>An off-screen texture that can be drawn into and then used as a texture.</summary>
public sealed class RenderTexture(int id, Texture texture)
{
    public int Id { get; } = id;
    public Texture Texture { get; } = texture;
    public int Width => Texture.Width;
    public int Height => Texture.Height;
}
