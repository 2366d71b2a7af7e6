using System.Text;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Partsy.Engine.Raylib;

/// <summary>
/// Font loading and text drawing shared by the render backend and the baseline replay. Raylib rasterises only
/// ASCII unless it is given the codepoints, so fonts are loaded with Latin (with its supplements) and Cyrillic.
/// A font is rasterised with its mipmaps on the CPU (<see cref="Rasterise"/>, any thread) and then uploaded
/// (<see cref="FontUpload"/>, main thread, at once or in bands).
/// </summary>
internal static unsafe class RaylibFonts
{
    private static readonly int[] Codepoints = BuildCodepoints();

    /// <summary>Padding around each glyph in the atlas, as Raylib's own loader uses.</summary>
    private const int GlyphPadding = 4;

    /// <summary>Letter spacing in pixels: the built-in font needs a gap, loaded fonts carry their own.</summary>
    public static float Spacing(bool builtIn, float size) => builtIn ? size / 10f : 0f;

    /// <summary>Loads a TTF/OTF at a pixel size at once; null when the file does not give a usable font.</summary>
    public static Font? Load(string path, int baseSize)
    {
        var pixels = Rasterise(path, baseSize);
        if (pixels is null)
        {
            return null;
        }
        var upload = new FontUpload(pixels);
        upload.Step(long.MaxValue);
        return upload.Font;
    }

    /// <summary>
    /// Rasterises the glyphs into an atlas and builds its mipmap chain, all on the CPU, so it may run on any
    /// thread; null when the file does not give a usable font.
    /// </summary>
    public static FontPixels? Rasterise(string path, int baseSize)
    {
        byte[] data;
        try
        {
            data = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
        GlyphInfo* glyphs;
        fixed (byte* d = data)
        fixed (int* cps = Codepoints)
        {
            glyphs = RL.LoadFontData(d, data.Length, baseSize, cps, Codepoints.Length, FontType.Default);
        }
        if (glyphs is null)
        {
            return null;
        }
        Rectangle* recs = null;
        var atlas = RL.GenImageFontAtlas(glyphs, &recs, Codepoints.Length, baseSize, GlyphPadding, 0);
        if (atlas.Data is null || atlas.Format != PixelFormat.UncompressedGrayAlpha)
        {
            RL.UnloadImage(atlas);
            RL.UnloadFontData(glyphs, Codepoints.Length);
            RL.MemFree(recs);
            return null;
        }
        return new FontPixels(baseSize, Codepoints.Length, GlyphPadding, glyphs, recs, atlas);
    }

    public static byte[] NullTerminated(string s)
    {
        var bytes = new byte[Encoding.UTF8.GetByteCount(s) + 1];
        Encoding.UTF8.GetBytes(s, bytes);
        return bytes;
    }

    private static int[] BuildCodepoints()
    {
        var list = new List<int>();
        void Range(int from, int to)
        {
            for (int c = from; c <= to; c++)
            {
                list.Add(c);
            }
        }
        Range(0x20, 0x7E);   // ASCII
        Range(0xA0, 0x17F);  // Latin-1 supplement, Latin Extended-A
        Range(0x400, 0x45F); // Cyrillic (Russian, Ukrainian, Belarusian and neighbours)
        Range(0x490, 0x4FF); // Cyrillic letters with marks
        Range(0x2010, 0x2027); // dashes, quotes, bullets, ellipsis
        list.AddRange([0x2030, 0x2039, 0x203A, 0x20AC, 0x20BD, 0x2116, 0x2122, 0x2190, 0x2191, 0x2192, 0x2193, 0x2605, 0x2665, 0x266A]);
        return list.ToArray();
    }
}
