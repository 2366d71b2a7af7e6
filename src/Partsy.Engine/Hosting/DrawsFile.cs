using System.Text.Json;
using Partsy.Engine.Rendering;
using StbImageSharp;
using StbImageWriteSharp;

namespace Partsy.Engine.Hosting;

/// <summary>
/// The draw commands of one frame as JSON, for the replayed baseline: the quads, the texts (with the number of
/// quads before each), and a table of the textures and fonts they use so the replay can recreate them. A texture
/// is either a file path or, when it was made in memory, its pixels as a base64 PNG.
/// </summary>
public static class DrawsFile
{
    public sealed record Entry(int Texture, float[] Src, float[] Dst, float[] Origin, float Rotation, int[] Color);

    /// <summary>A texture of the frame: its size, and the file it came from or its PNG bytes (neither for a render target).</summary>
    public sealed record TextureEntry(int Id, int Width, int Height, string? Name, string? Path, string? Png, bool RenderTarget = false);

    public sealed record FontEntry(int Id, string? Path, int BaseSize);

    /// <summary>A text draw; <paramref name="Before"/> quads of the frame come before it, <paramref name="Font"/> 0 is the backend's own font.</summary>
    public sealed record TextEntry(int Before, int Font, string Text, float X, float Y, float Size, int[] Color);

    public sealed record Document(int Width, int Height, List<Entry> Draws)
    {
        public List<TextureEntry> Textures { get; init; } = [];
        public List<FontEntry> Fonts { get; init; } = [];
        public List<TextEntry> Texts { get; init; } = [];

        /// <summary>The frame's clear colour as RGBA bytes; null in files that predate it.</summary>
        public int[]? Clear { get; init; }
    }

    /// <summary>Writes quads only, with whatever textures <see cref="Graphics"/> tracks for them.</summary>
    public static void Write(string path, IReadOnlyList<DrawCommand> draws, int width, int height)
    {
        var textures = new Dictionary<int, Graphics.TrackedTexture>();
        foreach (var d in draws)
        {
            if (d.TextureId != 0 && Graphics.TryGetTracked(d.TextureId, out var t))
            {
                textures[d.TextureId] = t;
            }
        }
        var doc = new Document(width, height, draws.Select(ToEntry).ToList()) { Textures = TextureTable(textures) };
        Save(path, doc);
    }

    /// <summary>Writes a captured frame: quads, texts, textures and fonts.</summary>
    public static void Write(string path, FrameRecording frame, int width, int height)
    {
        var draws = new List<Entry>(frame.DrawCount);
        foreach (ref readonly var d in frame.Draws)
        {
            draws.Add(ToEntry(d));
        }
        var fonts = new Dictionary<FontHandle, int>(ReferenceEqualityComparer.Instance);
        var fontEntries = new List<FontEntry>();
        var texts = new List<TextEntry>(frame.TextCount);
        foreach (ref readonly var t in frame.Texts)
        {
            int fontId = 0;
            if (t.Font is { } f && !fonts.TryGetValue(f, out fontId))
            {
                fontId = fonts.Count + 1;
                fonts[f] = fontId;
                fontEntries.Add(new FontEntry(fontId, f.Path is null ? null : Path.GetFullPath(f.Path), f.BaseSize));
            }
            texts.Add(new TextEntry(t.DrawIndex, fontId, frame.TextOf(t), t.X, t.Y, t.Size, [t.R, t.G, t.B, t.A]));
        }
        var doc = new Document(width, height, draws)
        {
            Textures = TextureTable(frame.Textures),
            Fonts = fontEntries,
            Texts = texts,
            Clear = ClearBytes(frame.Clear),
        };
        Save(path, doc);
    }

    /// <summary>Reads a draws file; a file that is not one is an <see cref="InvalidDataException"/>.</summary>
    public static Document Read(string path)
    {
        Document? parsed;
        try
        {
            parsed = JsonSerializer.Deserialize<Document>(File.ReadAllText(path), Options);
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"{path} is not a draws file: {e.Message}", e);
        }
        var doc = parsed ?? throw new InvalidDataException($"{path} holds no draws");
        foreach (var e in doc.Draws)
        {
            if (e.Src is not { Length: 4 } || e.Dst is not { Length: 4 } || e.Origin is not { Length: 2 } || e.Color is not { Length: 4 })
            {
                throw new InvalidDataException($"{path} has a draw with missing fields");
            }
        }
        foreach (var t in doc.Texts)
        {
            if (t.Text is null || t.Color is not { Length: 4 })
            {
                throw new InvalidDataException($"{path} has a text with missing fields");
            }
        }
        return doc;
    }

    /// <summary>The RGBA pixels (top row first) of a texture entry stored as PNG; null when it has none or they do not decode.</summary>
    public static byte[]? DecodePixels(TextureEntry e)
    {
        if (e.Png is null)
        {
            return null;
        }
        try
        {
            var img = ImageResult.FromMemory(Convert.FromBase64String(e.Png), StbImageSharp.ColorComponents.RedGreenBlueAlpha);
            return img.Width == e.Width && img.Height == e.Height ? img.Data : null;
        }
        catch (Exception ex) when (ex is FormatException or InvalidOperationException or ArgumentException)
        {
            return null;
        }
    }

    public static DrawCommand ToCommand(Entry e) => new()
    {
        TextureId = e.Texture,
        SrcX = e.Src[0],
        SrcY = e.Src[1],
        SrcW = e.Src[2],
        SrcH = e.Src[3],
        DstX = e.Dst[0],
        DstY = e.Dst[1],
        DstW = e.Dst[2],
        DstH = e.Dst[3],
        OriginX = e.Origin[0],
        OriginY = e.Origin[1],
        Rotation = e.Rotation,
        R = (byte)e.Color[0],
        G = (byte)e.Color[1],
        B = (byte)e.Color[2],
        A = (byte)e.Color[3],
    };

    private static Entry ToEntry(DrawCommand d) => new(
        d.TextureId,
        [d.SrcX, d.SrcY, d.SrcW, d.SrcH],
        [d.DstX, d.DstY, d.DstW, d.DstH],
        [d.OriginX, d.OriginY],
        d.Rotation,
        [d.R, d.G, d.B, d.A]);

    private static int[] ClearBytes(Maths.Color c)
    {
        var (r, g, b, a) = c.ToBytes();
        return [r, g, b, a];
    }

    private static List<TextureEntry> TextureTable(Dictionary<int, Graphics.TrackedTexture> textures)
    {
        var list = new List<TextureEntry>(textures.Count);
        foreach (var (id, t) in textures.OrderBy(kv => kv.Key))
        {
            var tex = t.Texture;
            string? file = tex.SourcePath is { } sp && File.Exists(sp) ? Path.GetFullPath(sp) : null;
            string? png = file is null && t.Pixels is { } px ? Convert.ToBase64String(EncodePng(px, tex.Width, tex.Height)) : null;
            list.Add(new TextureEntry(id, tex.Width, tex.Height, tex.Name, file, png, t.RenderTarget));
        }
        return list;
    }

    private static byte[] EncodePng(byte[] rgba, int width, int height)
    {
        using var ms = new MemoryStream();
        new ImageWriter().WritePng(rgba, width, height, StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha, ms);
        return ms.ToArray();
    }

    private static void Save(string path, Document doc)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir))
        {
            Directory.CreateDirectory(dir);
        }
        File.WriteAllText(path, JsonSerializer.Serialize(doc, Options));
    }

    private static readonly JsonSerializerOptions Options = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.SnakeCaseLower,
        TypeInfoResolver = Storage.EngineJsonContext.Default,
    };
}
