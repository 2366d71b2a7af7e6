/*
 * Checks the front for rewarded videos, which prefers the first network and turns to the second
 * only when the first has nothing, and the events of the second network's default ad. Most tests
 * build the front by hand over the scripted networks; the last one takes it from a normal start.
 * What the caller is told is collected in a list, so a missing or repeated report shows up.
 */
using Partsy.Ads;
using Partsy.Platform;

namespace Partsy.Tests.Ads;

public class RewardedVideoTests : AdsRig
{
    private readonly List<bool> _heard = new();

    private Revards Rewards()
    {
        var korvo = new korvoAds { Network = Second };
        var r = new Revards();
        r.Ini("unit", korvo, Network.Rewarded);
        return r;
    }

    [Fact]
    public void A_loaded_first_network_video_is_there_without_asking_the_second_network()
    {
        var r = Rewards();
        int exist = 0;
        Revards.OnExist += () => exist++;
        Network.Rewarded.Load();
        Assert.Equal(1, exist);
        Assert.True(r.IsExist);
        // The second network's readiness is not even queried when the first has a video, which is
        // also why its log line is missing.
        Assert.Equal(0, Second.ReadinessAsked);
        Assert.DoesNotContain(Log, l => l.StartsWith("korvo Reward video", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void A_first_network_video_reports_exactly_once(bool rewarded, bool expected)
    {
        var r = Rewards();
        Network.Rewarded.Load();
        r.Show(_heard.Add);
        if (rewarded)
        {
            Network.Rewarded.Reward();
        }
        // The report is made once although two events may arrive: a reward before the close gives
        // true, a close alone gives false. The video is then used up.
        Network.Rewarded.Close();
        Assert.Equal([expected], _heard);
        Assert.False(r.IsExistAdmob);
    }

    [Theory]
    [InlineData(ShowResult.Finished, true)]
    [InlineData(ShowResult.Skipped, false)]
    [InlineData(ShowResult.Failed, false)]
    public void The_second_network_serves_when_the_first_has_nothing(ShowResult result, bool expected)
    {
        var r = Rewards();
        Second.Ready = true;
        Assert.True(r.IsExist);
        Assert.Contains("korvo Reward video loaded", Log);
        r.Show(_heard.Add);
        var (placement, done) = Assert.Single(Second.Shows);
        Assert.Equal(korvoAds.RewardedPlacement, placement);
        // The test plays the network's part by running the callback it was handed. Only Finished
        // earns the reward; Skipped and Failed both report false.
        done(result);
        Assert.Equal([expected], _heard);
        Assert.Contains("Kovro end", Log);
    }

    [Fact]
    public void With_no_video_anywhere_show_does_nothing_and_the_caller_hears_nothing()
    {
        var r = Rewards();
        Assert.False(r.IsExist);
        Assert.Contains("korvo Reward video not load", Log);
        // The callback gets no false here, so a caller must check IsExist first instead of waiting
        // for an answer.
        r.Show(_heard.Add);
        Assert.Empty(Second.Shows);
        Assert.Empty(_heard);
    }

    [Theory]
    [InlineData(false, ShowResult.Finished, "adNotShow")]
    [InlineData(true, ShowResult.Finished, "adShow adClose")]
    [InlineData(true, ShowResult.Failed, "adShow adClose")]
    public void The_default_ad_raises_show_and_close_or_only_not_show(bool ready, ShowResult result, string events)
    {
        var korvo = new korvoAds { Network = Second };
        var raised = new List<string>();
        korvo.adNotShow += () => raised.Add("adNotShow");
        korvo.adShow += () => raised.Add("adShow");
        korvo.adClose += () => raised.Add("adClose");
        Second.Ready = ready;
        korvo.ShowDefaultAd();
        // When the network is not ready nothing was shown, so this loop does not run and the row's
        // result goes unused. A failed show still raises adClose, so whatever was set aside at
        // adShow can be restored.
        foreach (var (_, done) in Second.Shows)
        {
            done(result);
        }
        Assert.Equal(events, string.Join(" ", raised));
    }

    [Fact]
    public void Start_up_makes_the_rewarded_front_when_the_configuration_asks_for_it()
    {
        Start();
        Assert.NotNull(AdsController.Revards);
        Assert.Same(Network.Rewarded, AdsController.Revards!.revard);
    }
}
