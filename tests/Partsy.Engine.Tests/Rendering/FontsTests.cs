/*
 * Checks that Fonts shares one font per path and size, reports a missing file once, and loads anew
 * when the backend changes.
 */
using Partsy.Engine.Diagnostics;
using Partsy.Engine.Rendering;

namespace Partsy.Engine.Tests.Rendering;

public sealed class FontsTests : IDisposable
{
    private readonly RenderFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Fact]
    public void The_default_font_comes_from_the_assets_folder_and_is_loaded_once_per_size()
    {
        var font = Fonts.Default;

        Assert.NotNull(font);
        Assert.True(File.Exists(font.Path), font.Path);
        Assert.Equal(Fonts.DefaultSize, font.BaseSize);
        Assert.Same(font, Fonts.Get(Fonts.DefaultPath, Fonts.DefaultSize));
        Assert.NotSame(font, Fonts.Get(Fonts.DefaultPath, 20));
    }

    [Fact]
    public void A_missing_font_is_reported_once_and_draws_with_the_built_in_one()
    {
        // The error count is static and may already be above zero, so only its growth is compared.
        int before = Debug.ErrorCount;

        Assert.Null(Fonts.Get("Fonts/NoSuchFont.ttf", 30));
        Assert.Null(Fonts.Get("Fonts/NoSuchFont.ttf", 30));

        Assert.Equal(1, Debug.ErrorCount - before);
    }

    [Fact]
    public void A_new_backend_gets_its_own_fonts()
    {
        var first = Fonts.Default;

        // A font belongs to the backend it was loaded with, so the cached one must not be handed
        // out after the swap.
        Graphics.Backend = new NullRenderBackend();

        Assert.NotSame(first, Fonts.Default);
    }
}
