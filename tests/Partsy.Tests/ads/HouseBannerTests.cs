/*
 * Checks the game's own ads: how a house banner is fitted into its strip, which picture and link
 * are used when the given ones are incomplete, and what a house interstitial does without a
 * creative. The fitting is a plain calculation, while the other tests build a placement or window
 * and pass it pictures through ini or ask for its defaults. None of them calls Start.
 */
using System.Numerics;
using Partsy.Ads;
using Partsy.Engine.Maths;
using Partsy.Engine.Platform;
using Partsy.Engine.Rendering;
using Partsy.SceneBuilders;

namespace Partsy.Tests.Ads;

public class HouseBannerTests : AdsRig
{
    /// <summary>
    /// Fitting by width turns 640 × 100 into 960 × 150, a scale of 1.5. Fitting by height scales
    /// 400 × 100 to 600 × 150 and centres it at 60 + (960 - 600) / 2 = 240. Width wins over the
    /// strip's height: 320 × 100 becomes 300 high, twice the strip.
    /// </summary>
    [Theory]
    // picture width, height, fit by width → drawn rectangle in the strip of 960 × 150 at x = 60
    [InlineData(640, 100, true, 60, 960, 150)]
    [InlineData(400, 100, false, 240, 600, 150)]
    [InlineData(1280, 200, true, 60, 960, 150)]
    [InlineData(320, 100, true, 60, 960, 300)]
    public void The_house_banner_keeps_the_strip_s_width_or_its_height_and_stays_centred(int w, int h, bool byWidth, float x, float width, float height)
        => Assert.Equal(new Rect(x, 0, width, height), bannerController.Fit(new Rect(60, 0, 960, 150), w, h, byWidth));

    [Theory]
    [InlineData("ru", "house-banner-ru")]
    [InlineData("uk", "house-banner-ru")]
    [InlineData("de", "house-banner-en")]
    public void A_picture_without_a_link_gives_way_to_the_language_default_and_its_link(string language, string expected)
    {
        SystemInfo.LanguageOption = language;
        var placement = Placement();
        var feed = new Texture(1, 64, 10, "feed");
        placement.ini(feed, "");
        Assert.Same(UiKit.Load("Sprites/Ads/" + expected)!.Texture, placement.texture);
        Assert.Equal("https://partsy.example/app", placement.url);
        Assert.True(placement.isShow());

        // The same picture is accepted once it comes with a link, so the link alone decided
        // before. A later call replaces what an earlier one set.
        placement.ini(feed, "https://partsy.example/other");
        Assert.Same(feed, placement.texture);
        Assert.Equal("https://partsy.example/other", placement.url);
    }

    [Fact]
    public void Without_any_picture_the_house_banner_stays_hidden()
    {
        var placement = Placement();
        placement.defaultEngSprite = null;
        placement.ini(null, null);
        Assert.False(placement.isShow());
    }

    [Fact]
    public void A_house_interstitial_given_no_creative_goes_at_once_and_leaves_time_alone()
    {
        var wnd = InterstitialBannerTemplate.Build();
        wnd.ini(null, "https://partsy.example/app");
        Tick(2);
        Assert.True(wnd.IsDestroyed);
        // A window that removes itself must not leave the game paused behind it.
        Assert.Equal(1, Engine.Timing.Time.TimeScale);
    }

    [Theory]
    [InlineData("ru", "house-interstitial-ru")]
    [InlineData("be", "house-interstitial-ru")]
    [InlineData("fr", "house-interstitial-en")]
    public void The_house_interstitial_s_default_creative_follows_the_system_language(string language, string expected)
    {
        SystemInfo.LanguageOption = language;
        var wnd = InterstitialBannerTemplate.Build();
        Assert.Same(UiKit.Load("Sprites/Ads/" + expected)!.Texture, wnd.getDefaultImg()!.Texture);
        Assert.Equal(InterstitialBannerTemplate.DefaultUrl, wnd.getDefaultUrl());
    }
}
