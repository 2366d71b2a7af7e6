/*
 * Gives the art tests their shared way to find and read committed files. Paths start from the
 * assets folder, which is searched for once and then remembered. Images can be read in two ways:
 * just the header when only the size matters, or a full decode to RGBA when pixels are inspected.
 * The geometry helpers turn JSON number pairs into vectors and test points against outlines.
 */
using System.Numerics;
using System.Text.Json;
using StbImageSharp;

namespace Partsy.Tests.Art;

/// <summary>Reads the committed art under the repository's assets folder.</summary>
internal static class ArtFiles
{
    /// <summary>
    /// Pixels per world unit: a sprite 256 pixels wide spans 2 units. The sidecars and templates
    /// must state the same value.
    /// </summary>
    public const float Ppu = 128f;

    public static readonly string[] Packs = ["ships", "boats", "balloons", "hangGliders", "trains"];

    /// <summary>
    /// Climbs from the test binaries until a folder holds both the solution file and assets, so an
    /// assets folder copied into the build output is not taken by mistake.
    /// </summary>
    private static readonly Lazy<string> AssetsDir = new(() =>
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var assets = Path.Combine(dir.FullName, "assets");
            if (File.Exists(Path.Combine(dir.FullName, "Partsy.slnx")) && Directory.Exists(assets))
            {
                return assets;
            }
        }
        throw new DirectoryNotFoundException("no assets folder above " + AppContext.BaseDirectory);
    });

    public static string Assets => AssetsDir.Value;

    public static string Png(string resourcePath) => Path.Combine(Assets, resourcePath + ".png");

    /// <summary>
    /// The document is not disposed, because the returned element reads from it and would stop
    /// working.
    /// </summary>
    public static JsonElement Json(string file) => JsonDocument.Parse(File.ReadAllText(file)).RootElement;

    /// <summary>Width and height from a PNG's header, without decoding it.</summary>
    public static (int Width, int Height) PngSize(string file)
    {
        // The first 24 bytes hold the 8-byte signature, the length and type of the first chunk,
        // then width at 16 and height at 20.
        Span<byte> head = stackalloc byte[24];
        using (var fs = File.OpenRead(file))
        {
            fs.ReadExactly(head);
        }
        Assert.True(head[1] == (byte)'P' && head[2] == (byte)'N' && head[3] == (byte)'G', file + " is not a PNG");
        return (ReadBig(head[16..]), ReadBig(head[20..]));
    }

    public static ImageResult Image(string file) =>
        ImageResult.FromMemory(File.ReadAllBytes(file), ColorComponents.RedGreenBlueAlpha);

    /// <summary>
    /// Four bytes per pixel with alpha last, row 0 at the top: in an image 10 wide, pixel (2, 1)
    /// has its alpha at 12 * 4 + 3 = 51.
    /// </summary>
    public static byte Alpha(ImageResult img, int x, int y) => img.Data[(((y * img.Width) + x) * 4) + 3];

    public static Vector2 Vec(JsonElement pair) => new(pair[0].GetSingle(), pair[1].GetSingle());

    public static List<List<Vector2>> Rings(JsonElement outline) =>
        [.. outline.EnumerateArray().Select(ring => ring.EnumerateArray().Select(Vec).ToList())];

    /// <summary>
    /// Counts the edges crossed by a ray running towards larger X; an odd count means inside. The
    /// first condition also rules out horizontal edges, so the division never has a zero divisor.
    /// An empty polygon contains nothing.
    /// </summary>
    public static bool Inside(IReadOnlyList<Vector2> poly, Vector2 p)
    {
        var inside = false;
        for (int i = 0, j = poly.Count - 1; i < poly.Count; j = i++)
        {
            if ((poly[i].Y > p.Y) != (poly[j].Y > p.Y)
                && p.X < ((poly[j].X - poly[i].X) * (p.Y - poly[i].Y) / (poly[j].Y - poly[i].Y)) + poly[i].X)
            {
                inside = !inside;
            }
        }
        return inside;
    }

    /// <summary>
    /// PNG stores its integers with the highest byte first.
    /// </summary>
    private static int ReadBig(ReadOnlySpan<byte> b) => (b[0] << 24) | (b[1] << 16) | (b[2] << 8) | b[3];
}
