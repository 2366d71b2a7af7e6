/*
 * Follows WindowController's static count of open windows, its busy count and its queue of actions
 * waiting for a free screen. Windows are registered by Open and closed by destroying their game
 * object, which takes effect on the next Tick. A close raises OnClose, and queued actions run once
 * nothing is open.
 */
using Partsy.Core;
using Partsy.Engine.Scene;

namespace Partsy.Tests.Core;

public class WindowControllerTests : GameFixture
{
    /// <summary>
    /// Registers the window by hand, since adding the component is not what gives it a kind.
    /// </summary>
    private static CloseWindow Open()
    {
        var w = new GameObject("wnd").AddComponent<CloseWindow>();
        WindowController.Registrate(w, typeWindow.neverMind);
        return w;
    }

    [Fact]
    public void Closing_windows_one_by_one_frees_the_screen_and_runs_queued_actions_in_order()
    {
        var closed = new List<CloseWindow?>();
        WindowController.OnClose += (_, w) => closed.Add(w);
        var a = Open();
        var b = Open();
        var ran = new List<int>();
        WindowController.OnAllClose(() => ran.Add(1));
        WindowController.OnAllClose(() => ran.Add(2));

        EngineObject.Destroy(a.GameObject);
        Tick();
        Assert.Equal([a], closed);
        // Window b is still open, so the close of a is announced but the queue must wait.
        Assert.False(WindowController.CanOpenWindow());
        Assert.Empty(ran);

        EngineObject.Destroy(b.GameObject);
        Tick();
        Assert.True(WindowController.CanOpenWindow());
        Assert.Equal([1, 2], ran);
    }

    [Fact]
    public void On_all_close_runs_at_once_when_the_screen_is_free()
    {
        int ran = 0;
        WindowController.OnAllClose(() => ran++);
        Assert.Equal(1, ran);
    }

    [Fact]
    public void A_queued_action_that_opens_a_window_holds_back_the_rest()
    {
        var a = Open();
        CloseWindow? opened = null;
        var ran = new List<int>();
        // The first action fills the screen again while the queue is being worked through. The
        // second must then stay queued until the new window has closed as well.
        WindowController.OnAllClose(() => { ran.Add(1); opened = Open(); });
        WindowController.OnAllClose(() => ran.Add(2));
        EngineObject.Destroy(a.GameObject);
        Tick();
        Assert.Equal([1], ran);
        EngineObject.Destroy(opened!.GameObject);
        Tick();
        Assert.Equal([1, 2], ran);
    }

    [Fact]
    public void Closing_while_busy_changes_nothing_and_remove_busy_never_goes_below_zero()
    {
        var a = Open();
        int closes = 0;
        WindowController.OnClose += (_, _) => closes++;
        WindowController.AddBusy();
        EngineObject.Destroy(a.GameObject);
        Tick();
        // While the controller is busy, the destroyed window is neither announced nor taken off
        // the count.
        Assert.Equal(0, closes);
        Assert.Equal(1, WindowController.CountOpenWindow());

        WindowController.RemoveBusy();
        // The first call ends the only busy period and raises OnClose. This one finds nothing left
        // to end, yet raises it again, which makes two.
        WindowController.RemoveBusy();
        Assert.Equal(2, closes); // each return to zero announces a close without a window
        Assert.False(WindowController.CanOpenWindow()); // the window stays counted
    }

    [Fact]
    public void Counts_by_kind()
    {
        Open();
        var w = new GameObject("x").AddComponent<CloseWindow>();
        WindowController.Registrate(w, typeWindow.newItem);
        // Without a kind the count covers both windows; with one it covers only windows registered
        // under that kind, and is zero for a kind nobody opened.
        Assert.Equal(2, WindowController.CountOpenWindow());
        Assert.Equal(1, WindowController.CountOpenWindow(typeWindow.newItem));
        Assert.Equal(0, WindowController.CountOpenWindow(typeWindow.lockAchive));
    }
}
