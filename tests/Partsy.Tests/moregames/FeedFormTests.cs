/*
 * Tests the pure parts of the promotion feed, with no server and no files: reading the property
 * list, choosing the language value, turning the frequency into seconds, building the request
 * address and hashing a link. Each works from its arguments alone, so the tests need no setup or
 * order. Bad input is reported in two ways: the reader throws PlistException, while the address
 * builder returns null.
 */
using Partsy.MoreGames;
using Partsy.MoreGames.Feed;

namespace Partsy.Tests.MoreGames;

/// <summary>The feed's forms: the property list, the request address, the language and the spacing.</summary>
public sealed class FeedFormTests
{
    [Fact]
    public void The_reader_looks_up_strings_and_integers_of_the_root_dictionary_and_refuses_other_kinds()
    {
        // The sample also covers an escaped ampersand, spaces around an integer, and nested
        // containers, which must parse even though the lookups cannot return them. The last
        // argument is the size cap.
        var doc = PlistReader.Parse("""
            <?xml version="1.0" encoding="UTF-8"?>
            <!DOCTYPE plist PUBLIC "-//Apple//DTD PLIST 1.0//EN" "http://www.apple.com/DTDs/PropertyList-1.0.dtd">
            <plist version="1.0"><dict>
              <key>ImageText</key><string>Boats &amp; Trains</string>
              <key>ImageInterstitialFrequency</key><integer> -5 </integer>
              <key>nested</key><dict><key>a</key><array><true/><real>1.5</real></array></dict>
              <key>flag</key><false/>
            </dict></plist>
            """, 10_000);
        Assert.Equal("Boats & Trains", doc.GetString("ImageText"));
        Assert.Equal(-5, doc.GetInt("ImageInterstitialFrequency"));
        // Nothing is converted and nothing defaults: a value of another kind and a missing key
        // both throw, so callers must handle the exception for optional entries.
        Assert.Throws<PlistException>(() => doc.GetString("ImageInterstitialFrequency"));
        Assert.Throws<PlistException>(() => doc.GetInt("nested"));
        Assert.Throws<PlistException>(() => doc.GetString("flag"));
        Assert.Throws<PlistException>(() => doc.GetString("missing"));
    }

    /// <summary>
    /// In order: a key without a value, a value without a key, a wrong root element, two root
    /// dictionaries, an unknown value element, and an element after the end of the list.
    /// </summary>
    [Theory]
    [InlineData("<plist><dict><key>a</key></dict></plist>")]
    [InlineData("<plist><dict><string>no key</string></dict></plist>")]
    [InlineData("<html><dict/></html>")]
    [InlineData("<plist><dict/><dict/></plist>")]
    [InlineData("<plist><dict><key>a</key><blob/></dict></plist>")]
    [InlineData("<plist><dict><key>a</key><string>x</string></dict></plist><!-- and -->" + "<tail/>")]
    public void Anything_but_one_well_formed_root_dictionary_fails_cleanly(string text)
        => Assert.Throws<PlistException>(() => PlistReader.Parse(text, 10_000));

    [Fact]
    public void A_document_over_the_size_cap_or_nested_too_deep_fails_cleanly()
    {
        Assert.Throws<PlistException>(() => PlistReader.Parse("<plist><dict><key>a</key><string>" + new string('x', 2000) + "</string></dict></plist>", 1000));
        // The text is about 1,500 characters against a cap of 100,000, so it is the depth that
        // gets refused and not the size.
        var deep = string.Concat(Enumerable.Repeat("<array>", 100)) + string.Concat(Enumerable.Repeat("</array>", 100));
        Assert.Throws<PlistException>(() => PlistReader.Parse("<plist><dict><key>a</key>" + deep + "</dict></plist>", 100_000));
    }

    [Theory]
    [InlineData("uk", "ru")]
    [InlineData("be", "ru")]
    [InlineData("ru", "ru")]
    [InlineData("de", "eng")]
    [InlineData("pl", "eng")]
    [InlineData("en", "eng")]
    public void The_language_value_is_ru_for_the_russian_group_and_eng_for_the_rest(string language, string value)
        => Assert.Equal(value, FeedAddress.LanguageValue(language));

    /// <summary>
    /// The unit changes at 60, so a larger number can mean a shorter wait: 59 gives 59 * 60 = 3540
    /// seconds, but 60 gives 60. Zero and negative values pass through without being clamped, as -2
    /// gives -120.
    /// </summary>
    [Theory]
    [InlineData(59, 3540f)]
    [InlineData(60, 60f)]
    [InlineData(1, 60f)]
    [InlineData(0, 0f)]
    [InlineData(-2, -120f)]
    [InlineData(600, 600f)]
    public void The_frequency_counts_minutes_up_to_59_and_seconds_from_60(int frequency, float seconds)
        => Assert.Equal(seconds, FeedAnswer.SpacingSeconds(frequency));

    /// <summary>
    /// A scheme in the setting is replaced, not kept, so http turns into https for an outside host.
    /// A path, a user name or an empty host gives null instead of an address.
    /// </summary>
    [Theory]
    [InlineData("promo.partsy.example", "https://promo.partsy.example/quorloBanner/")]
    [InlineData("promo.partsy.example:8443", "https://promo.partsy.example:8443/quorloBanner/")]
    [InlineData("http://promo.partsy.example", "https://promo.partsy.example/quorloBanner/")]
    [InlineData("127.0.0.1:8765", "http://127.0.0.1:8765/quorloBanner/")]
    [InlineData("localhost:8765", "http://localhost:8765/quorloBanner/")]
    [InlineData("[::1]:8765", "http://[::1]:8765/quorloBanner/")]
    [InlineData("promo.example/evil?x=", null)]
    [InlineData("user@promo.example", null)]
    [InlineData("", null)]
    public void The_address_uses_https_for_every_host_but_loopback(string host, string? start)
    {
        var address = FeedAddress.Build(host, "com.partsy.game", "desktop", "eng", FeedAddress.SavedUrls(null, null, null));
        if (start is null)
        {
            Assert.Null(address);
            return;
        }
        Assert.Equal(start + "?game=com.partsy.game&os=desktop&type=multiple&lang=eng&smallBanner=&Interstitial=&image=", address);
    }

    [Fact]
    public void The_hash_of_a_link_is_the_fixed_one_that_names_its_icon_file()
    {
        // The value is pinned because it becomes part of a file name on disk. The runtime's own
        // string hash differs between processes, so it could not find the file again after a
        // restart.
        Assert.Equal(1099313834, LinkHash.Of("abc"));
        Assert.Equal("mg_moreGame_1099313834", MoreGameSave.IconFile("abc"));
        // Hashing stops at the first NUL character, so whatever follows it does not count.
        Assert.Equal(LinkHash.Of("ab"), LinkHash.Of("ab\0zz"));
        Assert.NotEqual(LinkHash.Of("https://a.example/1"), LinkHash.Of("https://a.example/2"));
    }
}
