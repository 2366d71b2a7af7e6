using System.Text.Json;
using Partsy.Engine.Rendering;

namespace Partsy.Engine.Hosting;

/// <summary>The draw commands of one frame as JSON, for the replayed baseline.</summary>
public static class DrawsFile
{
    public sealed record Entry(int Texture, float[] Src, float[] Dst, float[] Origin, float Rotation, byte[] Color);

    public sealed record Document(int Width, int Height, List<Entry> Draws);

    public static void Write(string path, IReadOnlyList<DrawCommand> draws, int width, int height)
    {
        var doc = new Document(width, height, draws.Select(d => new Entry(
            d.TextureId,
            [d.SrcX, d.SrcY, d.SrcW, d.SrcH],
            [d.DstX, d.DstY, d.DstW, d.DstH],
            [d.OriginX, d.OriginY],
            d.Rotation,
            [d.R, d.G, d.B, d.A])).ToList());
        File.WriteAllText(path, JsonSerializer.Serialize(doc, Options));
    }

    public static Document Read(string path) =>
        JsonSerializer.Deserialize<Document>(File.ReadAllText(path), Options)
        ?? throw new InvalidDataException($"{path} holds no draws");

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
        R = e.Color[0],
        G = e.Color[1],
        B = e.Color[2],
        A = e.Color[3],
    };

    private static readonly JsonSerializerOptions Options = new() { PropertyNamingPolicy = JsonNamingPolicy.SnakeCaseLower };
}
