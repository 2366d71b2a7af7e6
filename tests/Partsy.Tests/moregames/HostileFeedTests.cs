/*
 * Serves bad feed answers from a local promo server and checks that the load ends with the
 * more-games state still as a reset leaves it. The fixture starts the server, points the feed host
 * at it and runs frames until the controller reports the end of the load. One shared check then
 * reads the controller's statics, the cache files, the prefs and the promo queue. The two theories
 * differ in the log line they expect: a refused answer, or a failed request.
 */
using System.Buffers.Binary;
using Partsy.Engine.Storage;
using Partsy.MoreGames;
using Partsy.PromoServer;

namespace Partsy.Tests.MoreGames;

/// <summary>
/// Broken and hostile answers from our promo server: each ends the load with a log line and changes nothing —
/// no creative published, nothing cached, nothing queued.
/// </summary>
public sealed class HostileFeedTests : IDisposable
{
    private readonly MoreGamesFixture _f = new();

    public void Dispose() => _f.Dispose();

    private const string Head = "<?xml version=\"1.0\" encoding=\"UTF-8\"?>\n";

    private static string B64(byte[] bytes) => Convert.ToBase64String(bytes);

    /// <summary>The start of a PNG that declares a size and holds no pixels.</summary>
    private static byte[] PngHeader(int width, int height)
    {
        // Starts from a real one-pixel PNG and overwrites only the declared size, so the pixel
        // data and the header's checksum stay those of 1x1. A declared 20000x20000 would need 1.6
        // GB as RGBA, while the file itself stays tiny.
        var png = MoreGamesFixture.Png(1, 1);
        var forged = png.ToArray();
        // A PNG opens with 8 signature bytes, then the header chunk's 4-byte length and 4-byte
        // type, so the big-endian width sits at byte 16 and the height at byte 20.
        BinaryPrimitives.WriteUInt32BigEndian(forged.AsSpan(16), (uint)width);
        BinaryPrimitives.WriteUInt32BigEndian(forged.AsSpan(20), (uint)height);
        return forged;
    }

    /// <summary>
    /// Some rows put a valid icon and link beside the fault, to show that the good part of a
    /// refused answer is not published either. The expansion row grows tenfold per entity: 10, 100,
    /// 1000, then 10000 characters, used six times. The truncated row is cut 30 characters into the
    /// icon's Base64, with its elements still open. The undecodable image keeps the 33 bytes of
    /// signature and header and 7 bytes more.
    /// </summary>
    public static TheoryData<string, string> Answers => new()
    {
        { "external entity", Head + "<!DOCTYPE plist [<!ENTITY xxe SYSTEM \"file:///etc/hostname\">]><plist version=\"1.0\"><dict><key>ImageText</key><string>&xxe;</string><key>image</key><string>" + B64(MoreGamesFixture.Png(32, 32)) + "</string><key>actionUrl</key><string>https://x.example/</string></dict></plist>" },
        { "entity expansion", Head + "<!DOCTYPE plist [<!ENTITY a \"aaaaaaaaaa\"><!ENTITY b \"&a;&a;&a;&a;&a;&a;&a;&a;&a;&a;\"><!ENTITY c \"&b;&b;&b;&b;&b;&b;&b;&b;&b;&b;\"><!ENTITY d \"&c;&c;&c;&c;&c;&c;&c;&c;&c;&c;\">]><plist version=\"1.0\"><dict><key>ImageText</key><string>&d;&d;&d;&d;&d;&d;</string></dict></plist>" },
        { "truncated XML", MoreGamesFixture.Plist(("image", B64(MoreGamesFixture.Png(32, 32))), ("actionUrl", "https://x.example/"))[..120] },
        { "root not a dictionary", Head + "<plist version=\"1.0\"><array><string>x</string></array></plist>" },
        { "frequency as a string", MoreGamesFixture.Plist(("ImageInterstitialFrequency", "five"), ("image", B64(MoreGamesFixture.Png(32, 32))), ("actionUrl", "https://x.example/")) },
        { "frequency beyond 32 bits", Head + "<plist version=\"1.0\"><dict><key>ImageInterstitialFrequency</key><integer>99999999999</integer></dict></plist>" },
        { "icon as an integer", Head + "<plist version=\"1.0\"><dict><key>image</key><integer>7</integer><key>actionUrl</key><string>https://x.example/</string></dict></plist>" },
        { "banner link as a dictionary", Head + "<plist version=\"1.0\"><dict><key>imageSmall</key><string>" + B64(MoreGamesFixture.Png(320, 50)) + "</string><key>actionUrlSmall</key><dict/></dict></plist>" },
        { "invalid Base64", MoreGamesFixture.Plist(("image", "%%%not base64%%%"), ("actionUrl", "https://x.example/")) },
        { "undecodable image", MoreGamesFixture.Plist(("imageSmall", B64(PngHeader(64, 64)[..40])), ("actionUrlSmall", "https://x.example/")) },
        { "text as an image", MoreGamesFixture.Plist(("image", B64("GIF89a, or anything else"u8.ToArray())), ("actionUrl", "https://x.example/")) },
        { "image of 1x1", MoreGamesFixture.Plist(("image", B64(MoreGamesFixture.Png(1, 1))), ("actionUrl", "https://x.example/")) },
        { "image of 20000x20000", MoreGamesFixture.Plist(("imageInterstitial", B64(PngHeader(20000, 20000))), ("actionUrlInterstitial", "https://x.example/")) },
    };

    [Theory]
    [MemberData(nameof(Answers))]
    public void A_hostile_answer_ends_the_load_with_a_log_line_and_nothing_else(string name, string answer)
    {
        // Must come before RunFeed: serving also sets the feed host, which until then is the
        // fixture's default address.
        _f.ServeText(answer);
        _f.RunFeed();
        AssertNothingChanged(name);
        Assert.Contains(_f.Errors, e => e.StartsWith("more games: the feed's answer is refused", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(FeedMode.Flood, "longer than")]
    [InlineData(FeedMode.Stall, "timed out")]
    public void An_answer_too_long_or_without_end_is_given_up_with_a_log_line(FeedMode mode, string why)
    {
        // Keeps the stalled case short: the request has to give up well inside the 15 seconds that
        // RunFeed waits before it fails the test.
        _f.Settings.TimeoutSeconds = 1;
        _f.Serve(new PromoServerOptions { FeedMode = mode });
        _f.RunFeed();
        AssertNothingChanged(mode.ToString());
        // Looks through lines of every level, not just errors, and wants both texts in the same
        // line, so a flood that merely timed out would not pass.
        Assert.Contains(_f.Lines, l => l.Text.StartsWith("MoreGame request: failed", StringComparison.Ordinal) && l.Text.Contains(why, StringComparison.Ordinal));
    }

    private void AssertNothingChanged(string name)
    {
        Assert.True(MoreGamesController.LoadEnded, name);
        Assert.False(MoreGamesController.IsLoaded, name);
        Assert.Null(MoreGamesController.Sprite);
        Assert.Null(MoreGamesController.URL);
        Assert.Null(MoreGamesController.ourBanner);
        Assert.Null(MoreGamesController.ourInterstitial);
        Assert.Empty(_f.CacheFiles());
        Assert.False(Prefs.HasKey(MoreGameSave.keyBanner));
        // An empty queue still has its slots, so emptiness is asked of each entry and not of the
        // array's length.
        Assert.True(MoreGameSave.MoregameImgQueue.Data.Apps.All(a => a.IsEmpty), name);
    }
}
