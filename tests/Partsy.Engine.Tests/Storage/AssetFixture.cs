using Partsy.Engine.Net;
using Partsy.Engine.Storage;

namespace Partsy.Engine.Tests.Storage;

/// <summary>A temp assets folder made the resource root, with helpers that write small PNG and WAV files.</summary>
public sealed class AssetFixture : IDisposable
{
    public AssetFixture()
    {
        Assets.Use(Folder.Path);
    }

    public TempFolder Folder { get; } = new();

    /// <summary>A PNG of the given size whose pixel (x, y) is (x, y, 7, 255).</summary>
    public static byte[] Png(int width, int height)
    {
        var rgba = new byte[width * height * 4];
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                int i = (y * width + x) * 4;
                rgba[i] = (byte)x;
                rgba[i + 1] = (byte)y;
                rgba[i + 2] = 7;
                rgba[i + 3] = 255;
            }
        }
        return ImageCodec.EncodePng(width, height, rgba)!;
    }

    /// <summary>A mono 16-bit WAV of the given length: silence, or a tone of <paramref name="toneHz"/>.</summary>
    public static byte[] Wav(float seconds, float toneHz = 0, int rate = 8000)
    {
        int frames = (int)(seconds * rate), dataBytes = frames * 2;
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        w.Write("RIFF"u8);
        w.Write(36 + dataBytes);
        w.Write("WAVEfmt "u8);
        w.Write(16);
        w.Write((short)1);
        w.Write((short)1);
        w.Write(rate);
        w.Write(rate * 2);
        w.Write((short)2);
        w.Write((short)16);
        w.Write("data"u8);
        w.Write(dataBytes);
        for (int i = 0; i < frames; i++)
        {
            w.Write((short)(toneHz > 0 ? MathF.Sin(i * 2 * MathF.PI * toneHz / rate) * 8000 : 0));
        }
        w.Flush();
        return ms.ToArray();
    }

    public string Write(string relative, string text) => Folder.Write(relative, text);

    public string Write(string relative, byte[] bytes) => Folder.Write(relative, bytes);

    public void Dispose()
    {
        Assets.Use(null);
        Folder.Dispose();
    }
}
