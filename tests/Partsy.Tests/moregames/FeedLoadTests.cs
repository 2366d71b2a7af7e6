/*
 * Runs the whole feed load and checks its three results: the static fields of MoreGamesController,
 * the links and app queue kept in the settings, and the image files in the cache. A test first
 * sets up the server's answer through the fixture, then lets RunFeed drive the load or calls Init
 * and ticks by hand where the moment matters. Because the controller and settings are static,
 * state placed before the load acts as what an earlier load left behind.
 */
using Partsy.Engine.Platform;
using Partsy.Engine.Storage;
using Partsy.MoreGames;
using Partsy.PromoServer;

namespace Partsy.Tests.MoreGames;

/// <summary>The feed loader against our promo server on loopback: what it asks, what it applies and caches.</summary>
public sealed class FeedLoadTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so each one gets its own fixture, and Dispose
    /// releases it.
    /// </summary>
    private readonly MoreGamesFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Fact]
    public void A_full_answer_publishes_and_caches_every_creative_and_queues_the_app()
    {
        // The three pictures have different sizes, so the width and height checks below reveal a
        // creative that ended up in the wrong slot.
        _f.ServeText(MoreGamesFixture.Plist(
            ("ImageInterstitialFrequency", 2),
            ("ImageText", "Trains"),
            ("image", Convert.ToBase64String(MoreGamesFixture.Png(64, 64))),
            ("actionUrl", "https://partsy.example/trains?from=feed&x=1"),
            ("imageSmall", Convert.ToBase64String(MoreGamesFixture.Png(320, 50))),
            ("actionUrlSmall", "https://partsy.example/banner"),
            ("imageInterstitial", Convert.ToBase64String(MoreGamesFixture.Png(192, 108))),
            ("actionUrlInterstitial", "https://partsy.example/inter")));

        _f.RunFeed();

        Assert.True(MoreGamesController.IsLoaded);
        Assert.Equal(64, MoreGamesController.Sprite!.Texture.Width);
        Assert.Equal("https://partsy.example/trains?from=feed&x=1", MoreGamesController.URL);
        Assert.Equal(320, MoreGamesController.ourBanner!.Width);
        Assert.Equal("https://partsy.example/banner", MoreGamesController.ourBanerUrl);
        Assert.Equal(108, MoreGamesController.ourInterstitial!.Texture.Height);
        Assert.Equal("https://partsy.example/inter", MoreGamesController.ourinterstitialUrl);
        Assert.True(_f.Logged("interstDelay :2"));
        Assert.True(_f.Logged("MoreGame request: loaded"));
        Assert.Equal(new Data("Trains", "https://partsy.example/trains?from=feed&x=1"), MoreGameSave.MoregameImgQueue.Data.Apps[0]);
        // The banner and the interstitial have fixed names, so a newer one overwrites the old; the
        // icon's name is derived from its link, so icons of different apps can lie side by side.
        Assert.Equal(["mg_interstitial", MoreGameSave.IconFile("https://partsy.example/trains?from=feed&x=1"), "mg_topBanner"], _f.CacheFiles());
        Assert.Equal("https://partsy.example/banner", Prefs.GetString(MoreGameSave.keyBanner));
    }

    [Fact]
    public void The_first_query_carries_three_empty_links_and_later_ones_the_stored_links_escaped()
    {
        var server = _f.Serve(new PromoServerOptions { FeedMode = FeedMode.No });
        // Ukrainian belongs to the group that is served in Russian, which is why the query below
        // says lang=ru.
        SystemInfo.LanguageOption = "uk";
        _f.RunFeed();
        Assert.Equal("?game=com.partsy.game&os=desktop&type=multiple&lang=ru&smallBanner=&Interstitial=&image=", Assert.Single(server.Options.FeedLog.Queries));
        Assert.True(_f.Logged("MoreGame request: not loaded"));
        Assert.False(MoreGamesController.IsLoaded);

        Prefs.SetString(MoreGameSave.keyBanner, "https://b.example/?a=1&b=2");
        Prefs.SetString(MoreGameSave.keyInterstitial, "https://i.example/#top");
        MoreGameSave.MoregameImgQueue.Data.AddNew("L", "https://l.example/x y");
        // Without the escaping, the & inside a stored link would start a new parameter and the #
        // would cut off the rest of the query.
        Assert.Equal("smallBanner=https%3A%2F%2Fb.example%2F%3Fa%3D1%26b%3D2&Interstitial=https%3A%2F%2Fi.example%2F%23top&image=https%3A%2F%2Fl.example%2Fx%20y",
            MoreGameSave.SavedUrls);
    }

    [Fact]
    public void An_answer_with_only_the_house_banner_replaces_the_banner_and_keeps_the_rest()
    {
        // Stands for an icon from an earlier load; the answer below has no icon, so the same
        // object must still be there afterwards.
        var oldIcon = MoreGamesController.Sprite = Engine.Rendering.Sprite.Create(new Engine.Rendering.Texture(1, 32, 32));
        MoreGamesController.URL = "https://old.example/icon";
        _f.ServeText(MoreGamesFixture.Plist(
            ("imageSmall", Convert.ToBase64String(MoreGamesFixture.Png(320, 50))),
            ("actionUrlSmall", "https://partsy.example/banner2")));
        Engine.Rendering.Texture? raised = null;
        // Subscribed before the load runs, since the event is raised during it; the handler must
        // receive the very texture that is published in ourBanner.
        MoreGamesController.OnLoadBanner += t => raised = t;

        _f.RunFeed();

        Assert.True(MoreGamesController.IsLoaded);
        Assert.Same(oldIcon, MoreGamesController.Sprite);
        Assert.Equal("https://old.example/icon", MoreGamesController.URL);
        Assert.Null(MoreGamesController.ourInterstitial);
        Assert.Same(MoreGamesController.ourBanner, raised);
        Assert.Equal("https://partsy.example/banner2", MoreGamesController.ourBanerUrl);
        Assert.Equal(["mg_topBanner"], _f.CacheFiles());
        // An app enters the queue together with its icon, so a banner alone leaves all the queue's
        // slots empty.
        Assert.True(MoreGameSave.MoregameImgQueue.Data.Apps.All(a => a.IsEmpty));
    }

    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("partsy.example/no-scheme")]
    public void A_feed_link_that_is_not_http_is_dropped_and_its_icon_is_not_cached(string link)
    {
        _f.ServeText(MoreGamesFixture.Plist(("image", Convert.ToBase64String(MoreGamesFixture.Png(64, 64))), ("actionUrl", link)));
        _f.RunFeed();
        // The picture itself is still published. Without a link there is no name for its cache
        // file, so nothing is written.
        Assert.NotNull(MoreGamesController.Sprite);
        Assert.Null(MoreGamesController.URL);
        Assert.Empty(_f.CacheFiles());
        Assert.True(_f.Logged("is not an http or https link; dropped"));
    }

    [Fact]
    public void Going_offline_before_start_waits_for_the_network_then_reads_the_failed_request_once()
    {
        bool online = false;
        // The check reads the local variable on each call, so setting it to true later brings the
        // network back in the middle of the test.
        SystemInfo.NetworkCheck = () => online;
        // Names under .invalid never resolve, so the request fails without a server to stop.
        MoreGamesSettings.Current.FeedHost = "promo.invalid";
        MoreGamesController.Init();
        _f.Tick(3);
        // Each round runs 61 ticks of 1.0, a little over a minute, and three rounds show that
        // waiting offline neither ends the load nor gives up.
        for (int minute = 0; minute < 3; minute++)
        {
            _f.Tick(61, 1.0);
            Assert.False(MoreGamesController.LoadEnded);
        }
        Assert.False(_f.Logged("MoreGame request"));
        online = true;
        _f.TickUntil(() => MoreGamesController.LoadEnded);
        // However long the wait was, the load starts a single time, and its failure is logged as a
        // result and not as an error.
        Assert.Single(_f.Lines, l => l.Text == "StartLoad");
        Assert.True(_f.Logged("MoreGame request: failed"));
        Assert.False(MoreGamesController.IsLoaded);
        Assert.Empty(_f.Errors);
    }

    [Fact]
    public void A_second_launch_without_the_server_shows_the_cached_creatives_before_the_feed_answers()
    {
        _f.ServeText(MoreGamesFixture.Plist(
            ("imageSmall", Convert.ToBase64String(MoreGamesFixture.Png(320, 50))), ("actionUrlSmall", "https://partsy.example/banner"),
            ("imageInterstitial", Convert.ToBase64String(MoreGamesFixture.Png(192, 108))), ("actionUrlInterstitial", "https://partsy.example/inter")));
        _f.RunFeed();
        // From here on the network request must fail, so whatever appears after the restart can
        // come from the cache alone.
        _f.StopServer();

        // A new process: nothing in memory, the files and the settings store as they were left.
        MoreGamesController.Reset();
        // Reads the settings again from disk, which proves that the links were saved and did not
        // just survive in memory.
        Prefs.Load(_f.DataDir);
        MoreGamesController.Init();
        // Stops at the moment the cached interstitial appears. LoadEnded being false right after
        // shows that the cache is applied before the feed request has finished.
        _f.TickUntil(() => MoreGamesController.ourInterstitial is not null);
        Assert.False(MoreGamesController.LoadEnded);
        Assert.Equal(320, MoreGamesController.ourBanner!.Width);
        Assert.Equal("https://partsy.example/banner", MoreGamesController.ourBanerUrl);
        Assert.Equal("https://partsy.example/inter", MoreGamesController.ourinterstitialUrl);
        _f.TickUntil(() => MoreGamesController.LoadEnded);
        Assert.True(_f.Logged("MoreGame request: failed"));
        // A failed request must not clear what the cache has already put on show.
        Assert.NotNull(MoreGamesController.ourBanner);
    }

    [Fact]
    public void A_cached_house_creative_that_does_not_decode_is_removed_with_its_link()
    {
        DataFiles.WriteAllBytesAtomic(MoreGameSave.keyBanner, "not an image"u8);
        Prefs.SetString(MoreGameSave.keyBanner, "https://partsy.example/banner");
        // This one is a PNG from the same helper as the accepted pictures, but at 8 by 8 it is
        // expected to be discarded just like the unreadable banner.
        DataFiles.WriteAllBytesAtomic(MoreGameSave.keyInterstitial, MoreGamesFixture.Png(8, 8));
        Prefs.SetString(MoreGameSave.keyInterstitial, "https://partsy.example/inter");
        // The server offers nothing, so no new creative can hide what happened to the cached ones.
        _f.Serve(new PromoServerOptions { FeedMode = FeedMode.No });

        _f.RunFeed();

        Assert.Null(MoreGamesController.ourBanner);
        Assert.Null(MoreGamesController.ourInterstitial);
        Assert.Empty(_f.CacheFiles());
        // File and link go together; a link left behind would still be sent in the next query for
        // a picture that is gone.
        Assert.False(Prefs.HasKey(MoreGameSave.keyBanner));
        Assert.False(Prefs.HasKey(MoreGameSave.keyInterstitial));
    }
}
