namespace Partsy.Engine.Rendering;

/// <summary>A picture loaded into the render backend. Id 0 means the backend's plain white pixel.</summary>
public sealed class Texture(int id, int width, int height, string name = "")
{
    public int Id { get; internal set; } = id;
    public int Width { get; } = width;
    public int Height { get; } = height;
    public string Name { get; set; } = name;

    /// <summary>Where the pixels came from (a resource file, a cache file), when known; for logs and reloads.</summary>
    public string? SourcePath { get; set; }

    /// <summary>Kept CPU-side pixels (RGBA, top row first) when the loader was asked to keep them.</summary>
    public byte[]? Pixels { get; set; }

    public bool Released { get; internal set; }

    /// <summary>Frees the backend's copy.</summary>
    public void Release()
    {
        if (Released)
        {
            return;
        }
        Released = true;
        Graphics.Backend.ReleaseTexture(this);
    }
}
