/*
 * Drives ShippedAdNetwork frame by frame and checks when it is ready, what its window shows and
 * which result reaches the callback. Initialize starts the wait, Show opens a NetworkAdWindow
 * found through the scene, and results gather in one list per test. Time is given in frames of
 * 0.25 s, so each frame count is a duration.
 */
using Partsy.Engine.Scene;
using Partsy.Engine.Timing;
using Partsy.Platform;

namespace Partsy.Tests.Ads;

public class ShippedAdNetworkTests : GameFixture
{
    private readonly ShippedAdNetwork _network = new();
    private readonly List<ShowResult> _results = new();

    private NetworkAdWindow Window() => GameObject.FindObjectOfType<NetworkAdWindow>()!;

    [Fact]
    public void The_default_ad_is_ready_after_start_up_counts_down_ends_by_itself_and_rests_before_the_next()
    {
        Assert.False(_network.IsReady());
        _network.Initialize("partsy-desktop", testMode: false);
        // 11 frames are 2.75 s, just too early; the twelfth makes 3 s and the network turns ready.
        Tick(11, 0.25);
        Assert.False(_network.IsReady());
        Tick(1, 0.25);
        Assert.True(_network.IsReady());

        _network.Show(null, _results.Add);
        Tick();
        var wnd = Window();
        Assert.False(_network.IsReady());
        Assert.Equal(0, Time.TimeScale);
        Assert.Equal("5", wnd._countdown!.Value);
        // 16 frames are 4 s, taking the countdown from 5 to 1. It moves although the time scale is
        // 0, so it can't depend on scaled time.
        Tick(16, 0.25);
        Assert.Equal("1", wnd._countdown.Value);
        Assert.False(wnd.CloseShown);
        Assert.Empty(_results);
        Tick(4, 0.25);
        Assert.Equal([ShowResult.Finished], _results);
        Assert.True(wnd.IsDestroyed);
        Assert.Equal(1, Time.TimeScale);

        // 4 × 179 frames are 179 s, still resting; 8 more make 181 s, so the rest ends between the
        // two.
        Tick(4 * 179, 0.25);
        Assert.False(_network.IsReady());
        Tick(8, 0.25);
        Assert.True(_network.IsReady());
    }

    [Fact]
    public void Its_rewarded_placement_can_be_skipped_with_the_close_button_shown_at_once()
    {
        _network.Initialize("partsy-desktop", testMode: false);
        Tick(16, 0.25);
        _network.Show("rewardedVideo", _results.Add);
        Tick();
        var wnd = Window();
        Assert.True(wnd.CloseShown);
        Tick(4, 0.25);
        wnd.Close();
        Tick();
        Assert.Equal([ShowResult.Skipped], _results);
    }

    [Fact]
    public void Asked_to_show_when_not_ready_it_fails_at_once()
    {
        // Without Initialize the network isn't ready, and the result must arrive inside the call,
        // with no frame run.
        _network.Show(null, _results.Add);
        Assert.Equal([ShowResult.Failed], _results);
        Assert.Null(GameObject.FindObjectOfType<NetworkAdWindow>());
    }
}
