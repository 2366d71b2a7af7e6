using System.Runtime.InteropServices;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Partsy.Engine.Raylib;

/// <summary>
/// A font rasterised into memory and not yet on the graphics device: its glyph metrics and its gray-and-alpha
/// atlas with every mipmap level (a 2×2 box filter per level), in native memory so no large managed buffer is
/// made. Mipmaps keep text drawn below its base size smooth; they are made here rather than by the driver
/// because a mipmap chain generated on the device once drawing has begun leaves the atlas slow to sample in
/// every later frame under a software renderer.
/// </summary>
internal sealed unsafe class FontPixels : IDisposable
{
    private GlyphInfo* _glyphs;
    private Rectangle* _recs;
    private readonly byte*[] _levels;

    public FontPixels(int baseSize, int glyphCount, int padding, GlyphInfo* glyphs, Rectangle* recs, Image atlas)
    {
        BaseSize = baseSize;
        GlyphCount = glyphCount;
        Padding = padding;
        _glyphs = glyphs;
        _recs = recs;
        Width = atlas.Width;
        Height = atlas.Height;
        int levels = 1;
        for (int w = Width, h = Height; w > 1 || h > 1; w = Math.Max(1, w / 2), h = Math.Max(1, h / 2))
        {
            levels++;
        }
        _levels = new byte*[levels];
        nuint size = (nuint)(Width * Height * 2);
        _levels[0] = (byte*)NativeMemory.Alloc(size);
        Buffer.MemoryCopy(atlas.Data, _levels[0], size, size);
        RL.UnloadImage(atlas);
        for (int i = 1; i < levels; i++)
        {
            var (pw, ph) = LevelSize(i - 1);
            var (lw, lh) = LevelSize(i);
            _levels[i] = (byte*)NativeMemory.Alloc((nuint)(lw * lh * 2));
            Halve(_levels[i - 1], pw, ph, _levels[i], lw, lh);
        }
    }

    public int BaseSize { get; }
    public int GlyphCount { get; }
    public int Padding { get; }
    public int Width { get; }
    public int Height { get; }
    public int Levels => _levels.Length;

    public (int Width, int Height) LevelSize(int level) => (Math.Max(1, Width >> level), Math.Max(1, Height >> level));

    public byte* Level(int level) => _levels[level];

    /// <summary>Hands the glyph metrics over to a font, which frees them when it is unloaded.</summary>
    public (IntPtr Glyphs, IntPtr Recs) TakeGlyphs()
    {
        var taken = ((IntPtr)_glyphs, (IntPtr)_recs);
        _glyphs = null;
        _recs = null;
        return taken;
    }

    /// <summary>Frees the pixels (and the glyph metrics unless a font took them).</summary>
    public void Dispose()
    {
        for (int i = 0; i < _levels.Length; i++)
        {
            NativeMemory.Free(_levels[i]);
            _levels[i] = null;
        }
        if (_glyphs is not null)
        {
            RL.UnloadFontData(_glyphs, GlyphCount);
            _glyphs = null;
        }
        if (_recs is not null)
        {
            RL.MemFree(_recs);
            _recs = null;
        }
    }

    /// <summary>One level down: each pixel the mean of the 2×2 block above it (edges of odd sizes repeat).</summary>
    private static void Halve(byte* src, int sw, int sh, byte* dst, int dw, int dh)
    {
        for (int y = 0; y < dh; y++)
        {
            int y0 = Math.Min(2 * y, sh - 1), y1 = Math.Min(2 * y + 1, sh - 1);
            byte* r0 = src + y0 * sw * 2, r1 = src + y1 * sw * 2;
            byte* o = dst + y * dw * 2;
            for (int x = 0; x < dw; x++)
            {
                int x0 = Math.Min(2 * x, sw - 1) * 2, x1 = Math.Min(2 * x + 1, sw - 1) * 2;
                o[2 * x] = (byte)((r0[x0] + r0[x1] + r1[x0] + r1[x1] + 2) >> 2);
                o[2 * x + 1] = (byte)((r0[x0 + 1] + r0[x1 + 1] + r1[x0 + 1] + r1[x1 + 1] + 2) >> 2);
            }
        }
    }
}
