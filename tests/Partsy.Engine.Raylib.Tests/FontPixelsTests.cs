using Partsy.Engine.Storage;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Partsy.Engine.Raylib.Tests;

/// <summary>Fonts rasterised on the CPU carry their whole mipmap chain, each level the mean of the one above.</summary>
public sealed unsafe class FontPixelsTests
{
    [Fact]
    public void Each_level_is_the_mean_of_two_by_two_blocks_of_the_one_above_down_to_one_pixel()
    {
        // 3 × 2 gray-and-alpha pixels: gray 0..5 by position, alpha 255 on the left column only.
        var data = (byte*)RL.MemAlloc(3 * 2 * 2);
        for (int i = 0; i < 6; i++)
        {
            data[2 * i] = (byte)(i * 40);
            data[2 * i + 1] = (byte)(i % 3 == 0 ? 255 : 0);
        }
        var atlas = new Image { Data = data, Width = 3, Height = 2, Mipmaps = 1, Format = PixelFormat.UncompressedGrayAlpha };
        using var pixels = new FontPixels(10, 0, 4, null, null, atlas);

        Assert.Equal(2, pixels.Levels);
        Assert.Equal((1, 1), pixels.LevelSize(1));
        // The mean of the top-left 2 × 2 block: gray (0 + 40 + 120 + 160) / 4, alpha (255 + 0 + 255 + 0) / 4.
        Assert.Equal(80, pixels.Level(1)[0]);
        Assert.Equal(128, pixels.Level(1)[1]);
    }

    [Fact]
    public void The_game_font_rasterises_off_the_device_with_a_full_chain()
    {
        var root = Assets.Resolve(null, AppContext.BaseDirectory, Directory.GetCurrentDirectory())!;
        using var pixels = RaylibFonts.Rasterise(Path.Combine(root, "Fonts", "DejaVuSans.ttf"), 48)!;

        Assert.True(pixels.GlyphCount > 400);
        var (w, h) = pixels.LevelSize(pixels.Levels - 1);
        Assert.Equal((1, 1), (w, h));
        Assert.Equal((pixels.Width / 2, pixels.Height / 2), pixels.LevelSize(1));
        Assert.Null(RaylibFonts.Rasterise(Path.Combine(root, "Fonts", "missing.ttf"), 48));
    }
}
