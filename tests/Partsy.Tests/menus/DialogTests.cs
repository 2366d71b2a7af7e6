/*
 * Checks three independent pieces of dialog behaviour: closing a message window, the progress
 * pane's mask and delayed hiding, and the overlap rule between a window and the banner. The window
 * test goes through the real template and listens to both the controller's events and the window's
 * own, because the two must agree on a single close.
 */
using System.Numerics;
using Partsy.Core;
using Partsy.Engine.Scene;
using Partsy.Engine.UI;
using Partsy.SceneBuilders;

namespace Partsy.Tests.Menus;

public class DialogTests : GameFixture
{
    /// <summary>
    /// Builds the window inside an authoring scope that ends on return. The test instantiates the
    /// result and works on that instance.
    /// </summary>
    private static MessageWnd Template()
    {
        using (World.Current.Authoring())
        {
            return MessageWndTemplate.Build();
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_ok_and_the_close_button_each_close_the_message_window_with_one_close(bool ok)
    {
        var opened = new List<CloseWindow?>();
        var closed = new List<CloseWindow?>();
        WindowController.OnOpen += (_, w) => opened.Add(w);
        WindowController.OnClose += (_, w) => closed.Add(w);
        var wnd = EngineObject.Instantiate(Template());
        int ownCloses = 0;
        wnd.OnClose += _ => ownCloses++;
        wnd.Ini("Hello");

        Assert.Equal("Hello", wnd._message!.Value);
        Assert.Equal([wnd], opened);
        Assert.False(WindowController.CanOpenWindow());

        (ok ? wnd._okBtn : wnd._closeBtn)!.Press();
        // One frame passes before the other button is pressed. That second press must add no
        // close, so both the controller's list and the window's own counter stay at one.
        Tick();
        (ok ? wnd._closeBtn : wnd._okBtn)!.Press();
        Tick(3);

        Assert.True(wnd.IsDestroyed);
        Assert.Equal([wnd], closed);
        Assert.Equal(1, ownCloses);
        Assert.True(WindowController.CanOpenWindow());
    }

    [Fact]
    public void A_progress_pane_shows_progress_by_its_mask_height_and_hides_after_a_delay()
    {
        var pane = new GameObject("Pane").AddComponent<RectTransform>();
        var mask = new GameObject("Mask", pane).AddComponent<RectTransform>();
        mask.SizeDelta = new Vector2(40, 200);
        ProgressPane p;
        using (World.Current.Build())
        {
            p = pane.GameObject.AddComponent<ProgressPane>();
            // Assigned within the build scope: right after it the mask height is already 0,
            // without a call to Percent.
            p._mask = mask;
        }

        Assert.Equal(new Vector2(40, 0), mask.Size);
        // The height is a share of the designed 200, not of the current height: 0.25 gives 50,
        // then 1.5 gives 300. Values above 1 are not clamped, and the width stays 40.
        p.Percent(0.25f);
        Assert.Equal(new Vector2(40, 50), mask.Size);
        p.Percent(1.5f);
        Assert.Equal(300, mask.Size.Y);

        // The later delay replaces the earlier one, and showing the pane does not cancel the
        // pending hide. At 60 frames a second, 90 frames are 1.5 s, past the first delay but not
        // the second; 40 more pass 2 s.
        p.Show(false, 1f);
        p.Show(false, 2f);
        p.Show(true);
        Tick(90);
        Assert.True(pane.GameObject.ActiveSelf);
        Tick(40);
        Assert.False(pane.GameObject.ActiveSelf);
    }

    [Theory]
    // window top (y of its upper edge), banner bottom
    [InlineData(100f, 90f, true)]
    [InlineData(90f, 90f, false)]
    [InlineData(50f, 90f, false)]
    public void A_window_overlaps_the_banner_when_its_top_is_strictly_above_the_banner_bottom(float windowTop, float bannerBottom, bool overlaps)
    {
        var window = new GameObject("Window").AddComponent<RectTransform>();
        // With the pivot on the upper edge, the local y is the window's top; the banner's pivot is
        // on its lower edge, so its y is the bottom.
        window.Pivot = new Vector2(0.5f, 1f);
        window.SizeDelta = new Vector2(300, 200);
        window.LocalPosition = new Vector3(0, windowTop, 0);
        var banner = new GameObject("Banner").AddComponent<RectTransform>();
        banner.Pivot = new Vector2(0.5f, 0f);
        banner.SizeDelta = new Vector2(600, 50);
        banner.LocalPosition = new Vector3(0, bannerBottom, 0);

        Assert.Equal(overlaps, CheckOverBanner.Overlaps(window, banner));
    }
}
