using SkiaSharp;

namespace Partsy.ArtBuild.Builders;

/// <summary>What the menus and the contact sheet need from a built picture.</summary>
/// <summary>A finish strip as placed in the template: sprite resource path, world y of its centre, drawn in front or behind.</summary>
public readonly record struct PlacedStrip(string Sprite, float Y, bool Front);

public sealed class PictureResult(string pack, string key, SKBitmap assembled, SKPoint assembledCentre, SKBitmap silhouette, int partCount, IReadOnlyList<PlacedStrip> strips) : IDisposable
{
    /// <summary>World position of the centre of <see cref="Assembled"/>.</summary>
    public SKPoint AssembledCentre { get; } = assembledCentre;

    public IReadOnlyList<PlacedStrip> Strips { get; } = strips;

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
