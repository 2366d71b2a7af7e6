/*
 * Checks when ads may appear, which source serves them and what they do to time, sound and the
 * banner. A test sets stored values, calls Start and then moves two separate times: Pass runs
 * frames of a quarter second, while Clock, from which the installation's age is taken, moves only
 * when a test sets it. Outcomes are read from the scripted networks, the scene, the log and the
 * counters. Start stores a first run a year old unless a date is there or seeding is off, so most
 * tests see the plain spacing of 60 seconds.
 */
using Partsy.Ads;
using Partsy.Core;
using Partsy.Engine.Audio;
using Partsy.Engine.Scene;
using Partsy.Engine.Storage;
using Partsy.Engine.Timing;

namespace Partsy.Tests.Ads;

public class AdPacingTests : AdsRig
{
    [Fact]
    public void Predicates_are_asked_in_order_and_the_first_refusal_stops_the_rest()
    {
        // With no predicate registered the answer is yes. The third predicate below would add 3 to
        // the list if it were asked after the second one's refusal.
        Assert.True(AdsController.InvokeCheckCanShowAds());
        var asked = new List<int>();
        AdsController.AddCheckShowAds(() => { asked.Add(1); return true; });
        AdsController.AddCheckShowAds(() => { asked.Add(2); return false; });
        AdsController.AddCheckShowAds(() => { asked.Add(3); return true; });
        Assert.False(AdsController.InvokeCheckCanShowAds());
        Assert.Equal([1, 2], asked);
    }

    [Fact]
    public void A_refusing_predicate_keeps_both_interstitials_and_banners_away()
    {
        Start();
        AdsController.AddCheckShowAds(static () => false);
        var placement = Placement();
        // 61 seconds are more than the spacing of 60, so the refusal that follows can come only
        // from the predicate.
        Pass(61);
        Assert.False(AdsController.TryShowInterstitial());
        AdsController.ShowBanner();
        Assert.False(placement.isShow());
        Assert.Empty(Network.Banners);
    }

    /// <summary>
    /// Below the grace period the answer is -1, then twice the spacing until the early period ends,
    /// then the spacing itself. Each bound belongs to the later stage: age 600 gives 120 and age
    /// 86400 gives 45. The fraction is dropped before doubling: 45.9 counts as 45 and gives 90,
    /// where doubling first would give 91.
    /// </summary>
    [Theory]
    // age, grace, early period, spacing → seconds between interstitials (-1: none)
    [InlineData(0, 600, 86400, 60, -1)]
    [InlineData(599.9, 600, 86400, 60, -1)]
    [InlineData(600, 600, 86400, 60, 120)]
    [InlineData(86399, 600, 86400, 45.9, 90)]
    [InlineData(86400, 600, 86400, 45.9, 45)]
    [InlineData(700, 600.7, 86400.9, 60, 120)]
    [InlineData(1e7, 600, 86400, 300, 300)]
    public void The_spacing_follows_the_age_of_the_installation(double age, float grace, float early, float spacing, int expected)
        => Assert.Equal(expected, AdsController.Spacing(age, grace, early, spacing));

    [Fact]
    public void A_first_launch_without_an_install_date_starts_the_grace_period_now()
    {
        Start(seedFirstRun: false);
        var placement = Placement();
        Pass(120);
        Assert.Equal(-1, AdsController.chengeDelayTime());
        Assert.Equal(Clock.ToString(AdsController.DateFormat, System.Globalization.CultureInfo.InvariantCulture), Prefs.GetString(AdsController.firstRunData));
        Assert.False(AdsController.TryShowInterstitial());
        AdsController.ShowBanner();
        Assert.False(placement.isShow());

        // Only the clock moves here, which ages the installation to exactly the 600 seconds of
        // grace. The 120 seconds now required between interstitials, twice 60, have already passed
        // in frames, so the attempt succeeds without waiting further.
        Clock += TimeSpan.FromSeconds(600);
        Assert.Equal(120, AdsController.chengeDelayTime());
        Assert.True(AdsController.TryShowInterstitial());
        AdsController.ShowBanner();
        Assert.True(placement.isShow());
    }

    [Theory]
    [InlineData("[01.02.2020 10:00:00]", "01.02.2020 10:00:00")]
    [InlineData("31.12.2019 23:59:59", "31.12.2019 23:59:59")]
    public void The_previous_generation_s_install_date_seeds_the_first_run(string reported, string stored)
    {
        // Seeding is off because the rig would otherwise store a date of its own. The square
        // brackets are stripped before the date is stored, and a date this old is past the early
        // period, hence the plain 60.
        InstallDate = reported;
        Start(seedFirstRun: false);
        Assert.Equal(60, AdsController.chengeDelayTime());
        Assert.Equal(stored, Prefs.GetString(AdsController.firstRunData));
    }

    [Theory]
    [InlineData("not a date")]
    [InlineData("")]
    public void An_unreadable_first_run_date_is_reset_to_now(string stored)
    {
        // Stored before Start, so the rig finds the key and does not put its year-old date there.
        // The value is replaced by the current time, which begins a new grace period and gives -1.
        Prefs.SetString(AdsController.firstRunData, stored);
        Start();
        Assert.Equal(-1, AdsController.chengeDelayTime());
        Assert.Equal(Clock.ToString(AdsController.DateFormat, System.Globalization.CultureInfo.InvariantCulture), Prefs.GetString(AdsController.firstRunData));
    }

    [Fact]
    public void A_stored_day_first_date_is_read_as_such_under_a_month_first_culture()
    {
        var culture = System.Globalization.CultureInfo.CurrentCulture;
        System.Globalization.CultureInfo.CurrentCulture = new System.Globalization.CultureInfo("en-US");
        try
        {
            Start(seedFirstRun: false);
            // Stored five minutes ago on 1 June; read month-first it would be 6 January and long past the grace period.
            Prefs.SetString(AdsController.firstRunData, "01.06.2026 11:55:00");
            Assert.Equal(-1, AdsController.chengeDelayTime());
        }
        finally
        {
            // The culture belongs to the thread, which may go on to run other tests, so it is put
            // back even when an assertion fails.
            System.Globalization.CultureInfo.CurrentCulture = culture;
        }
    }

    [Fact]
    public void Right_after_start_up_an_attempt_waits_one_spacing_period_and_a_refusal_changes_nothing()
    {
        Start();
        // Start-up has already requested one interstitial, so the count begins at 1, and an
        // attempt that goes ahead here raises it. The period runs from start-up: refused at 59
        // seconds, allowed at 60.
        Assert.Single(Network.Interstitials);
        Pass(59);
        Assert.False(AdsController.TryShowInterstitial());
        Assert.Single(Network.Interstitials);
        Pass(1);
        Assert.True(AdsController.TryShowInterstitial());
        Assert.Equal(2, Network.Interstitials.Count);
        // The attempt that passed set the time: the next one waits a whole period again.
        Pass(59);
        Assert.False(AdsController.TryShowInterstitial());
        Assert.Equal(2, Network.Interstitials.Count);
    }

    [Fact]
    public void With_was_installed_every_attempt_that_the_predicates_allow_goes_ahead()
    {
        Prefs.SetInt(AdsController.WasInstalled, 1);
        // An installation of age zero is inside the grace period and would normally get no
        // interstitials. The flag overrides that and the spacing, so two attempts in a row
        // succeed, but it does not override the predicates.
        FirstRunAgo(TimeSpan.Zero);
        Start();
        Second.Ready = true;
        Assert.True(AdsController.TryShowInterstitial());
        Assert.True(AdsController.TryShowInterstitial());
        AdsController.AddCheckShowAds(static () => false);
        Assert.False(AdsController.TryShowInterstitial());
    }

    [Fact]
    public void No_attempt_goes_ahead_while_a_full_screen_ad_is_open()
    {
        Prefs.SetInt(AdsController.WasInstalled, 1);
        Start();
        Second.Ready = true;
        Assert.True(AdsController.TryShowInterstitial());
        Assert.False(AdPause.IsPaused);
        AdsController.showOurInterstitial();
        Tick();
        // The flag has lifted the spacing, so this refusal comes from the open house interstitial.
        // The single entry in Second.Shows, left by the first attempt, confirms that the refused
        // one reached no network.
        Assert.False(AdsController.TryShowInterstitial());
        Assert.Single(Second.Shows);
        GameObject.FindObjectOfType<interstitialBannerController>()!.Destroy();
        Tick();
        Assert.True(AdsController.TryShowInterstitial());
    }

    [Fact]
    public void Time_and_sound_come_back_only_when_the_last_of_two_overlapping_ads_ends()
    {
        Start();
        AdsController.showOurInterstitial();
        Tick();
        // A second pause begins inside the house interstitial's own. Closing the interstitial
        // still leaves one pause open, so the time scale and volume stay 0 until End, which is
        // handed the value its own Begin returned.
        bool soundOn = AdPause.Begin();
        AdsController.hideOurInterstitial();
        Tick();
        Assert.Equal(0, Time.TimeScale);
        Assert.Equal(0, AudioListener.Volume);
        AdPause.End(soundOn);
        Assert.Equal(1, Time.TimeScale);
        Assert.Equal(1, AudioListener.Volume);
    }

    [Fact]
    public void Sources_are_taken_in_order_first_network_then_second_network_then_house_interstitial()
    {
        Start();
        var loaded = Network.Last;
        loaded.Load();
        Pass(60);
        Assert.True(AdsController.TryShowInterstitial());
        Assert.Equal(1, loaded.Shows);
        Assert.Empty(Second.Shows);

        // Nothing has loaded on the first network since its ad was shown, so this attempt falls
        // through to the second. Its request names no placement, unlike the one for a rewarded
        // video.
        Second.Ready = true;
        Pass(60);
        Assert.True(AdsController.TryShowInterstitial());
        Assert.Single(Second.Shows);
        Assert.Null(Second.Shows[0].Placement);
        Assert.Null(GameObject.FindWithTag(interstitialBannerController.InterstitialTag));

        // With neither network ready only the house interstitial is left. It counts as an attempt
        // like the other two, which makes the counter 3.
        Second.Ready = false;
        Pass(60);
        Assert.True(AdsController.TryShowInterstitial());
        Tick();
        Assert.NotNull(GameObject.FindWithTag(interstitialBannerController.InterstitialTag));
        Assert.Equal(0, Time.TimeScale);
        Assert.Equal(3, GameCounters.Get("interstitial_attempts"));
    }

    [Fact]
    public void The_second_network_s_ad_closes_the_house_interstitial_hides_the_banner_and_its_end_brings_the_banner_back()
    {
        Start();
        var placement = Placement();
        Pass(60);
        AdsController.showOurInterstitial();
        Tick();
        AdsController.ShowBanner();
        Assert.True(placement.isShow());
        Second.Ready = true;
        // Called directly, so neither the spacing nor the predicates take part. The banner comes
        // back when the network's callback is run, and a skipped ad is enough for that.
        AdsController.Config.korvoAds.ShowDefaultAd();
        Tick();
        Assert.Null(GameObject.FindWithTag(interstitialBannerController.InterstitialTag));
        Assert.False(placement.isShow());
        Second.Shows[0].Done(Partsy.Platform.ShowResult.Skipped);
        Assert.True(placement.isShow());
    }

    [Fact]
    public void Banner_views_are_kept_by_strip_width_and_a_loaded_one_replaces_the_house_banner()
    {
        Start();
        var placement = Placement();
        Pass(60);
        int narrow = placement.GetSize()._size.Width;
        AdsController.ShowBanner();
        // Asking for the banner creates a view and starts one load. Until that load succeeds the
        // view stays hidden and the house banner holds the strip.
        var first = Assert.Single(Network.Banners);
        Assert.Equal(1, first.LoadsStarted);
        Assert.True(placement.isShow());
        Assert.False(first.Visible);

        first.Load();
        AdsController.ShowBanner();
        // The width is unchanged, so the view kept under it is reused and no second one is made.
        // Having loaded, it now takes the strip from the house banner.
        Assert.Single(Network.Banners);
        Assert.True(first.Visible);
        Assert.False(placement.isShow());
        Assert.True(AdsController.IsShowBanner);

        // Another strip width gets a view of its own; meanwhile the house banner fills the strip.
        placement._widthAdmob = 400;
        int wide = placement.GetSize()._size.Width;
        AdsController.ShowBanner();
        Assert.Equal(2, Network.Banners.Count);
        Assert.False(first.Visible);
        Assert.True(placement.isShow());
        // The narrow view is hidden but stays in the dictionary, next to the wide one.
        Assert.Equal([narrow, wide], AdsController.BannerViews.Keys.Order());

        AdsController.HideBanner();
        Assert.False(placement.isShow());
        Assert.False(AdsController.IsShowBanner);
    }

    [Fact]
    public void Two_failures_30_seconds_apart_lead_to_one_reload_90_seconds_after_the_second()
    {
        Start();
        Network.Last.Fail("no fill");
        Pass(30);
        Network.Last.Fail("no fill");
        Assert.Single(Network.Interstitials);
        // The first failure alone would be due at 90 seconds, which falls inside this stretch from
        // 30 to 119, so the unchanged count shows that the second failure restarted the wait. The
        // reload is due at 30 + 90 = 120 and is seen after the next step, at 120.5.
        Pass(89);
        Assert.Single(Network.Interstitials);
        Pass(1.5);
        Assert.Equal(2, Network.Interstitials.Count);
        Pass(200);
        Assert.Equal(2, Network.Interstitials.Count);
        Assert.Single(Log, l => l == "Repeat Request invoke method");
        Assert.Contains("!ads OnAdFailed:no fill", Log);
        Assert.NotNull(GameObject.Find(RepeatRequest.ObjectName));
    }

    [Fact]
    public void The_retry_wait_counts_game_time_and_stands_still_while_it_is_paused()
    {
        Start();
        Network.Last.Fail("timed out");
        // Frames go on running at scale 0, and 200 seconds of them, more than twice the wait,
        // bring no reload. The 91 seconds at scale 1 then complete it.
        Time.TimeScale = 0;
        Pass(200);
        Assert.Single(Network.Interstitials);
        Time.TimeScale = 1;
        Pass(91);
        Assert.Equal(2, Network.Interstitials.Count);
    }

    [Fact]
    public void Offline_a_failure_schedules_no_retry_and_the_next_attempt_requests_again()
    {
        Start();
        Online = false;
        Network.Last.Fail("offline");
        // 300 seconds exceed both the retry wait and the spacing. The unchanged count therefore
        // proves that no retry was pending, and the attempt below is not held up by time, although
        // the device is still offline.
        Pass(300);
        Assert.Single(Network.Interstitials);
        Assert.Null(GameObject.Find(RepeatRequest.ObjectName));
        Assert.True(AdsController.TryShowInterstitial());
        Assert.Equal(2, Network.Interstitials.Count);
    }

    [Fact]
    public void A_loaded_interstitial_stops_the_retry_wait()
    {
        Start();
        Network.Last.Fail("no fill");
        Pass(10);
        // Ten seconds into the wait of 90 the ad loads after all. The 200 seconds that follow
        // would have brought a second request had the wait gone on.
        Network.Last.Load();
        Pass(200);
        Assert.Single(Network.Interstitials);
    }

    [Fact]
    public void Closing_any_window_is_exactly_one_attempt_refused_while_another_window_is_open()
    {
        Start();
        Pass(60);
        var a = OpenWindow(typeWindow.neverMind);
        var b = OpenWindow(typeWindow.neverMind);
        int before = Network.Interstitials.Count;
        EngineObject.Destroy(a.GameObject);
        Tick();
        Assert.Equal(before, Network.Interstitials.Count);
        // The refused attempt when the first window closed neither used up the spacing nor raised
        // the counter. Otherwise this close, one frame later, could not go ahead and leave the
        // counter at 1.
        EngineObject.Destroy(b.GameObject);
        Tick();
        Assert.Equal(before + 1, Network.Interstitials.Count);
        Assert.Equal(1, GameCounters.Get("interstitial_attempts"));
    }

    [Fact]
    public void A_feed_frequency_replaces_the_spacing_for_the_rest_of_the_run()
    {
        Start();
        // The installation is a year old, so the new value is used as it stands, without doubling.
        // It is measured from start-up too: refused at 299 seconds, allowed at 300.
        AdsController.setDelayBetweenInterestitial(300);
        Assert.Equal(300, AdsController.chengeDelayTime());
        Pass(299);
        Assert.False(AdsController.TryShowInterstitial());
        Pass(1);
        Assert.True(AdsController.TryShowInterstitial());
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void The_house_interstitial_pauses_time_and_sound_and_restores_what_was_on(bool soundOn, bool byItsButton)
    {
        Start();
        var placement = Placement();
        Pass(60);
        Partsy.Audio.AudioController.setSoundOn(soundOn);
        AdsController.showOurInterstitial();
        Tick();
        var wnd = GameObject.FindObjectOfType<interstitialBannerController>()!;
        Assert.Equal(0, Time.TimeScale);
        Assert.Equal(0, AudioListener.Volume);
        // The pause silences the listener but leaves the player's own sound switch alone, which is
        // how the right volume can be told once the ad is gone.
        Assert.Equal(soundOn, Partsy.Audio.AudioController.isSoundOn());
        Assert.False(wnd.CloseShown);
        // The time scale is 0, so the delay of the close button has to run on real time. After 11
        // quarter-second frames, 2.75 seconds, it is still hidden; after 13, 3.25 seconds, it is
        // shown.
        Tick(11, 0.25);
        Assert.False(wnd.CloseShown);
        Tick(2, 0.25);
        Assert.True(wnd.CloseShown);
        Assert.Contains("waitPLay", Log);
        if (byItsButton)
        {
            wnd.Destroy();
        }
        else
        {
            AdsController.hideOurInterstitial();
        }
        Tick();
        Assert.Null(GameObject.FindWithTag(interstitialBannerController.InterstitialTag));
        Assert.Equal(1, Time.TimeScale);
        Assert.Equal(soundOn ? 1 : 0, AudioListener.Volume);
        // Only the close button runs the banner decision again.
        Assert.Equal(byItsButton, placement.isShow());
    }

    [Fact]
    public void A_picture_that_forbids_the_banner_keeps_it_away_also_when_an_ad_closes()
    {
        Start();
        GameController.PlayerData.ForbidBannerPack = true;
        var placement = Placement();
        Pass(60);
        Assert.False(placement.isShow());
        AdsController.showOurInterstitial();
        Tick();
        // Destroying the interstitial runs the banner decision again, the path that would normally
        // show the banner. The picture's ban wins, and no banner view is even requested from the
        // network.
        GameObject.FindObjectOfType<interstitialBannerController>()!.Destroy();
        Tick();
        Assert.False(placement.isShow());
        Assert.Empty(Network.Banners);
    }

    private static CloseWindow OpenWindow(typeWindow type)
    {
        var w = new GameObject("wnd").AddComponent<CloseWindow>();
        WindowController.Registrate(w, type);
        return w;
    }
}
