/*
 * Runs the HTTP ad client against a promo server started inside the test, so requests, time limits
 * and picture decoding are real. Each test starts a server with chosen options, begins a load and
 * then runs frames until an event arrives, since the outcome is reported while the frame loop
 * runs. Events are gathered in a list, which shows their order as well as their number. The
 * address check at the end needs no server.
 */
using Partsy.Ads;
using Partsy.Engine.Scene;
using Partsy.Platform;
using Partsy.PromoServer;

namespace Partsy.Tests.Ads;

/// <summary>Our ad server's client against the real promo server on loopback.</summary>
public class HttpAdNetworkTests : GameFixture
{
    /// <summary>
    /// Found once, when the class is first used. The tests therefore need the repository's assets
    /// folder on disk above the built test files.
    /// </summary>
    private static readonly string Creatives = Path.Combine(FindRepo(), "assets", "Sprites", "Ads");

    /// <summary>
    /// Port 0 lets the system pick a free port, so clients must take the address from the running
    /// server. Both values set here override those in the given options.
    /// </summary>
    private static async Task<PromoServer.PromoServer> Serve(PromoServerOptions? options = null)
        => await PromoServer.PromoServer.StartAsync((options ?? new PromoServerOptions()) with { Port = 0, CreativesDir = Creatives });

    /// <summary>Frames run (with a little real time between them) until the condition holds; the count of frames run.</summary>
    private int RunUntil(Func<bool> done, double seconds = 10)
    {
        // The limit is real time, not game time, because the server answers in real time. The
        // pause after each frame gives it room to work. The condition is tested once more after
        // the loop, so one that came true in the last frame still counts.
        var end = DateTime.UtcNow.AddSeconds(seconds);
        int frames = 0;
        while (!done() && DateTime.UtcNow < end)
        {
            Tick();
            frames++;
            Thread.Sleep(10);
        }
        Assert.True(done(), "the ad request did not end in time");
        return frames;
    }

    private (IInterstitialAd Ad, List<string> Events) Load(PromoServer.PromoServer server, TimeSpan? timeout = null)
    {
        var network = new HttpAdNetwork(server.Address.ToString(), timeout);
        var ad = network.CreateInterstitial("partsy-interstitial");
        var events = new List<string>();
        // The handlers are attached before the load starts, so no event can be missed.
        ad.OnAdLoaded += () => events.Add("loaded");
        ad.OnAdFailedToLoad += m => events.Add("failed: " + m);
        ad.OnAdClosed += () => events.Add("closed");
        ad.LoadAd();
        return (ad, events);
    }

    [Fact]
    public async Task A_filled_interstitial_loads_shows_full_screen_and_reports_its_close()
    {
        await using var server = await Serve();
        var (ad, events) = Load(server);
        RunUntil(() => events.Count > 0);
        Assert.Equal(["loaded"], events);
        Assert.True(ad.IsLoaded());

        ad.Show();
        Tick();
        var wnd = GameObject.FindObjectOfType<NetworkAdWindow>()!;
        Assert.Equal(0, Engine.Timing.Time.TimeScale);
        // The close button appears only after a delay, and time stands still meanwhile, so frames
        // are run until it shows. Once closed, the ad is used up and no longer counts as loaded.
        RunUntil(() => wnd.CloseShown);
        wnd.Close();
        Tick();
        Assert.Equal(["loaded", "closed"], events);
        Assert.Equal(1, Engine.Timing.Time.TimeScale);
        Assert.False(ad.IsLoaded());
    }

    [Theory]
    [MemberData(nameof(Failures))]
    public async Task A_bad_answer_is_a_load_failure_with_its_reason(PromoServerOptions options, double timeoutSeconds, string reason)
    {
        await using var server = await Serve(options);
        var (ad, events) = Load(server, TimeSpan.FromSeconds(timeoutSeconds));
        RunUntil(() => events.Count > 0);
        // A failure raises one event and no other: a loaded event beside it would break this line.
        var only = Assert.Single(events);
        Assert.StartsWith("failed: ", only);
        Assert.Contains(reason, only);
        Assert.False(ad.IsLoaded());
    }

    /// <summary>
    /// Each row spoils one thing: no ad to give, an error status whose text reaches the reason, an
    /// answer after 3 seconds against a limit of 0.5, an answer padded by 40,000 bytes against a
    /// limit of 16,384, and a picture that cannot be decoded. The last shows that decoding belongs
    /// to the load, so an ad is not reported as loaded before its picture is usable.
    /// </summary>
    public static TheoryData<PromoServerOptions, double, string> Failures() => new()
    {
        { new PromoServerOptions { FillRate = 0 }, 5, "no fill" },
        { new PromoServerOptions { FailureText = "down for the night" }, 5, "HTTP 503: down for the night" },
        { new PromoServerOptions { Latency = TimeSpan.FromSeconds(3) }, 0.5, "no answer within 0.5 s" },
        { new PromoServerOptions { AnswerPadding = 40_000 }, 5, "longer than 16384 bytes" },
        { new PromoServerOptions { BrokenCreatives = true }, 5, "cannot be decoded" },
    };

    [Fact]
    public async Task Frames_keep_running_while_the_server_holds_its_answer_back()
    {
        await using var server = await Serve(new PromoServerOptions { Latency = TimeSpan.FromSeconds(3) });
        var (ad, events) = Load(server);
        Tick();
        Assert.Empty(events);
        int frames = RunUntil(() => events.Count > 0);
        Assert.Equal(["loaded"], events);
        // About 3 s of 10 ms pauses: had any frame waited for the answer, far fewer frames would have run.
        Assert.True(frames > 100, $"only {frames} frames ran while the answer was held back");
    }

    [Fact]
    public async Task A_banner_view_loads_one_of_the_server_s_banner_creatives()
    {
        await using var server = await Serve();
        var network = new HttpAdNetwork(server.Address.ToString());
        var view = (HttpBannerView)network.CreateBannerView("partsy-banner", new AdSize(320, 50));
        bool loaded = false;
        view.OnAdLoaded += () => loaded = true;
        view.LoadAd();
        // Hidden while the load is still under way: a hidden view goes on loading and keeps its
        // creative.
        view.Hide();
        RunUntil(() => loaded);
        Assert.NotNull(view.Creative);
        Assert.Equal((1280, 200), (view.Creative!.Texture.Width, view.Creative.Texture.Height));
    }

    /// <summary>
    /// Plain http passes only for the loopback hosts. A query or a user name is refused even over
    /// https. An accepted address gives a null problem and a uri; a refused one gives the reason
    /// and a null uri.
    /// </summary>
    [Theory]
    [InlineData("https://ads.partsy.example/", null)]
    [InlineData("http://127.0.0.1:8765", null)]
    [InlineData("http://localhost:8765/", null)]
    [InlineData("http://ads.partsy.example/", "is not https")]
    [InlineData("", "no ad server address")]
    [InlineData("ftp://ads.partsy.example/", "is not https")]
    [InlineData("https://ads.partsy.example/?id=1", "carries more than a place")]
    [InlineData("https://user@ads.partsy.example/", "carries more than a place")]
    [InlineData("not a link", "is not a link")]
    public void Only_https_or_loopback_http_addresses_are_used(string host, string? problem)
    {
        var found = AdServerClient.Check(host, out var uri);
        if (problem is null)
        {
            Assert.Null(found);
            Assert.NotNull(uri);
        }
        else
        {
            Assert.Contains(problem, found);
            Assert.Null(uri);
        }
    }

    /// <summary>
    /// Walks up from the folder of the test binaries to the first one that holds the solution file,
    /// so it does not depend on the working directory.
    /// </summary>
    private static string FindRepo()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Partsy.slnx")))
            {
                return dir.FullName;
            }
        }
        throw new InvalidOperationException("no repository above " + AppContext.BaseDirectory);
    }
}
