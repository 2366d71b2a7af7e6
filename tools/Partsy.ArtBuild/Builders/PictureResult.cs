using SkiaSharp;

namespace Partsy.ArtBuild.Builders;

/// <summary>What the menus and the contact sheet need from a built picture.</summary>
public sealed class PictureResult(string pack, string key, SKBitmap assembled, SKBitmap silhouette, int partCount) : IDisposable
{
    public string Pack { get; } = pack;

    public string Key { get; } = key;

    /// <summary>The finished picture composed from its built sprites at their template positions.</summary>
    public SKBitmap Assembled { get; } = assembled;

    public SKBitmap Silhouette { get; } = silhouette;

    public int PartCount { get; } = partCount;

    public void Dispose()
    {
        Assembled.Dispose();
        Silhouette.Dispose();
    }
}
