using System.Runtime.InteropServices;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Partsy.Engine.Raylib;

/// <summary>
/// Puts a rasterised font on the graphics device, all at once or a band of rows at a time so that a large atlas
/// never holds up one frame. Main thread only (it needs the window's GL context).
/// </summary>
internal sealed unsafe class FontUpload(FontPixels pixels) : IDisposable
{
    private const int GlTexture2D = 0x0DE1;
    private const int GlRg = 0x8227;
    private const int GlUnsignedByte = 0x1401;
    private const int GlUnpackAlignment = 0x0CF5;

    private FontPixels? _pixels = pixels;
    private Texture2D _texture;
    private int _level;
    private int _row;

    /// <summary>The font once every level is up; null before, or when the device would not take it.</summary>
    public Font? Font { get; private set; }

    /// <summary>True once the upload has ended (with a font or without).</summary>
    public bool Done => _pixels is null;

    /// <summary>Uploads up to about <paramref name="byteBudget"/> bytes of rows; true when the upload has ended.</summary>
    public bool Step(long byteBudget)
    {
        var p = _pixels;
        if (p is null)
        {
            return true;
        }
        if (_texture.Id == 0)
        {
            // Storage for every level, no pixels yet: the rows follow in bands.
            uint id = AllocateStorage(p);
            if (id == 0)
            {
                Finish(null);
                return true;
            }
            if (byteBudget != long.MaxValue)
            {
                _texture = new Texture2D { Id = id, Width = p.Width, Height = p.Height, Mipmaps = p.Levels, Format = PixelFormat.UncompressedGrayAlpha };
                return false;
            }
            _texture = new Texture2D { Id = id, Width = p.Width, Height = p.Height, Mipmaps = p.Levels, Format = PixelFormat.UncompressedGrayAlpha };
        }
        GlBindTexture(GlTexture2D, _texture.Id);
        GlPixelStorei(GlUnpackAlignment, 1);
        long spent = 0;
        while (_level < p.Levels && spent < byteBudget)
        {
            var (w, h) = p.LevelSize(_level);
            long rowBytes = (long)w * 2;
            int rows = (int)Math.Clamp((byteBudget - spent) / rowBytes, 1, h - _row);
            GlTexSubImage2D(GlTexture2D, _level, 0, _row, w, rows, GlRg, GlUnsignedByte, p.Level(_level) + _row * rowBytes);
            spent += rows * rowBytes;
            _row += rows;
            if (_row >= h)
            {
                _level++;
                _row = 0;
            }
        }
        GlBindTexture(GlTexture2D, 0);
        if (_level < p.Levels)
        {
            return false;
        }
        RL.SetTextureFilter(_texture, TextureFilter.Trilinear);
        var (glyphs, recs) = p.TakeGlyphs();
        Finish(new Font
        {
            BaseSize = p.BaseSize,
            GlyphCount = p.GlyphCount,
            GlyphPadding = p.Padding,
            Texture = _texture,
            Recs = (Rectangle*)recs,
            Glyphs = (GlyphInfo*)glyphs,
        });
        return true;
    }

    /// <summary>Drops an unfinished upload and what it holds.</summary>
    public void Dispose()
    {
        if (_pixels is null)
        {
            return;
        }
        if (_texture.Id != 0)
        {
            Rlgl.UnloadTexture(_texture.Id);
        }
        Finish(null);
    }

    private void Finish(Font? font)
    {
        Font = font;
        _pixels?.Dispose();
        _pixels = null;
    }

    /// <summary>
    /// Immutable storage for every level of a gray-and-alpha atlas, read as (gray, gray, gray, alpha) like Raylib's
    /// own gray-and-alpha textures; 0 when the device refuses it.
    /// </summary>
    private static uint AllocateStorage(FontPixels p)
    {
        uint id = 0;
        GlGenTextures(1, &id);
        if (id == 0)
        {
            return 0;
        }
        GlBindTexture(GlTexture2D, id);
        GlTexStorage2D(GlTexture2D, p.Levels, GlRg8, p.Width, p.Height);
        int* swizzle = stackalloc int[4] { GlRed, GlRed, GlRed, GlGreen };
        GlTexParameteriv(GlTexture2D, GlTextureSwizzleRgba, swizzle);
        GlBindTexture(GlTexture2D, 0);
        return id;
    }

    private const int GlRg8 = 0x822B;
    private const int GlRed = 0x1903;
    private const int GlGreen = 0x1904;
    private const int GlTextureSwizzleRgba = 0x8E46;

    [DllImport("libGL.so.1", EntryPoint = "glGenTextures")]
    private static extern void GlGenTextures(int n, uint* textures);

    [DllImport("libGL.so.1", EntryPoint = "glTexStorage2D")]
    private static extern void GlTexStorage2D(int target, int levels, int internalFormat, int width, int height);

    [DllImport("libGL.so.1", EntryPoint = "glTexParameteriv")]
    private static extern void GlTexParameteriv(int target, int name, int* values);

    // Level-wise sub-image uploads are not in Raylib's API; they go to the GL library whose context the window made
    // current.
    [DllImport("libGL.so.1", EntryPoint = "glBindTexture")]
    private static extern void GlBindTexture(int target, uint texture);

    [DllImport("libGL.so.1", EntryPoint = "glPixelStorei")]
    private static extern void GlPixelStorei(int name, int value);

    [DllImport("libGL.so.1", EntryPoint = "glTexSubImage2D")]
    private static extern void GlTexSubImage2D(int target, int level, int x, int y, int width, int height, int format, int type, void* pixels);
}
