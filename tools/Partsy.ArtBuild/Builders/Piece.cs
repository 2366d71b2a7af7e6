using Partsy.ArtBuild.Svg;
using SkiaSharp;

namespace Partsy.ArtBuild.Builders;

/// <summary>
/// One top-level group of a picture: a draggable part ("part-N") or a decoration shown at the finish ("deco-N").
/// Geometry is in the source document's canvas pixels.
/// </summary>
public sealed class Piece(string name, bool isPart, int kind, int order, VectorArt art, SKPath outlined, bool isWheel = false) : IDisposable
{
    public string Name { get; } = name;

    /// <summary>The sprite's file name: a draggable part's file is "piece-N", a decoration's "deco-N".</summary>
    public string FileName => Name.StartsWith("part-", StringComparison.Ordinal) ? "piece-" + Name[5..] : Name;

    public bool IsPart { get; } = isPart;

    /// <summary>The part's kind; identical parts share it. -1 for decorations.</summary>
    public int Kind { get; } = kind;

    /// <summary>A wheel (<c>data-wheel="true"</c>): it turns when the picture drives away.</summary>
    public bool IsWheel { get; } = isWheel;

    /// <summary>Drawing order: the group's index in the document.</summary>
    public int Order { get; } = order;

    public VectorArt Art { get; } = art;

    /// <summary>The painted shape grown by the dark outline: what the sprite shows, and where it can be grabbed.</summary>
    public SKPath Outlined { get; } = outlined;

    public SKRect Bounds => Outlined.TightBounds;

    /// <summary>Sprite size in pixels, the same for every piece of one kind; set by the picture builder.</summary>
    public SKSizeI SpriteSize { get; set; }

    public SKPoint Centre => new(Bounds.MidX, Bounds.MidY);

    public void Dispose()
    {
        Art.Dispose();
        Outlined.Dispose();
    }
}
