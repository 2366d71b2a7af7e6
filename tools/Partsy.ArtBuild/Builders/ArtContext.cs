using System.Xml.Linq;
using Partsy.ArtBuild.Svg;
using SkiaSharp;

namespace Partsy.ArtBuild.Builders;

/// <summary>Where sources and outputs live, and what earlier build steps produced.</summary>
public sealed class ArtContext
{
    public ArtContext(string repoRoot)
    {
        Root = Path.GetFullPath(repoRoot);
        ArtDir = Path.Combine(Root, "art");
        AssetsDir = Path.Combine(Root, "assets");
        if (!Directory.Exists(ArtDir))
        {
            throw new ArtException(ArtDir, "no art folder under the given root");
        }
        var palette = Path.Combine(ArtDir, "palette.svg");
        if (File.Exists(palette))
        {
            var doc = XDocument.Load(palette);
            PaletteDefs = doc.Root?.Element(SvgSource.Ns + "defs");
        }
    }

    public string Root { get; }

    public string ArtDir { get; }

    public string AssetsDir { get; }

    /// <summary>Shared gradients and symbols merged into every source.</summary>
    public XElement? PaletteDefs { get; }

    /// <summary>Pixel sizes of the single sprites built so far, by resource path ("Sprites/Game/water").</summary>
    public Dictionary<string, SKSizeI> SpriteSizes { get; } = new(StringComparer.Ordinal);

    /// <summary>Built single sprites kept for the menu compositions, by resource path.</summary>
    public Dictionary<string, SKBitmap> SpriteBitmaps { get; } = new(StringComparer.Ordinal);

    public string Asset(string resourcePath) => Path.Combine(AssetsDir, resourcePath.Replace('/', Path.DirectorySeparatorChar));

    public SvgSource LoadSvg(string path) => SvgSource.Load(path, PaletteDefs);
}
