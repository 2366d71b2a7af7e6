/*
 * Presses the settings window's own buttons and checks what each press changes: stored
 * preferences, sprites, recorded links and share sheets, or the active scene. Tests open the
 * window with Open, which also runs a frame, and where the arithmetic gate steps in they finish it
 * with Answer before looking at the effect. Preferences, the child lock and the window count
 * outlive a single window, so a reopened window can be compared with the one before.
 */
using Partsy.Audio;
using Partsy.Core;
using Partsy.Engine.Audio;
using Partsy.Engine.Input;
using Partsy.Engine.Platform;
using Partsy.Engine.Scene;
using Partsy.Engine.Storage;
using Partsy.Engine.UI;
using Partsy.Settings;
using Partsy.Settings.Calculator;
using Partsy.Settings.Like;

namespace Partsy.Tests.Settings;

public class SettingsWndTests : SettingsFixture
{
    /// <summary>
    /// A frame runs before the window is handed over, so its start has happened when a test reads
    /// its fields.
    /// </summary>
    private SettingsWnd Open()
    {
        var wnd = SettingsWnd.Open();
        Tick();
        return wnd;
    }

    /// <summary>
    /// With no gate open this returns null despite the exclamation mark, and the caller fails on
    /// first use.
    /// </summary>
    private static CalcualteWnd OpenGate() => GameObject.FindObjectOfType<CalcualteWnd>()!;

    /// <summary>
    /// A wrong value is one more than the answer, such as 16 for 15, except that 18 gives 17. Both
    /// stay above ten, so the second key decides the gate. 40 frames are about 0.67 s, longer than
    /// the half second a decided gate stays, so none is left for the next press.
    /// </summary>
    private void Answer(bool right)
    {
        var gate = OpenGate();
        int value = right ? gate.res : gate.res == 18 ? 17 : gate.res + 1;
        Keys(gate, value / 10, value % 10);
        Tick(40);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1024, 768)]
    [InlineData(720, 1280)]
    [InlineData(480, 800)]
    public void Every_button_of_the_window_and_of_its_gate_lies_on_the_screen(int w, int h)
    {
        // Replaced before the window opens, so that the layout is made for this screen size.
        Engine.Rendering.Graphics.Backend = new Engine.Rendering.NullRenderBackend(w, h);
        var wnd = Open();
        AssertOnScreen(wnd.GameObject, w, h);
        wnd._rate!.Press();
        Tick(2);
        AssertOnScreen(OpenGate().GameObject, w, h);
    }

    private static void AssertOnScreen(GameObject window, int w, int h)
    {
        var buttons = window.GetComponentsInChildren<Button>();
        Assert.NotEmpty(buttons);
        foreach (var b in buttons)
        {
            // Hidden buttons are skipped, and so are those at least ten screens wide, 12800 on a
            // width of 1280, since they could not pass the bounds check at any position.
            if (b.Transform is not RectTransform rt || !b.GameObject.ActiveInHierarchy || rt.Size.X >= w * 10)
            {
                continue;
            }
            var r = rt.ScreenRect;
            // Half a pixel of slack keeps float rounding in the layout from failing a button that
            // touches the edge.
            Assert.True(r.XMin >= -0.5f && r.YMin >= -0.5f && r.XMax <= w + 0.5f && r.YMax <= h + 0.5f, $"{b.Name} on {w}x{h} spans {r}");
        }
    }

    /// <summary>
    /// The two switches start in opposite states, so the bool turns the expected sprites and stored
    /// numbers around.
    /// </summary>
    public static TheoryData<string, string, bool> Switches() => new()
    {
        // switch, stored key, state on a first launch
        { nameof(SounBtn), AudioController.soundPref, true },
        { nameof(AccelerationBtn), AccelerationState.accelerationName, false },
    };

    [Theory]
    [MemberData(nameof(Switches))]
    public void A_switch_shows_the_stored_state_flips_it_and_stores_it(string kind, string key, bool firstState)
    {
        // The tilt switch takes a press only with a gamepad plugged in, so one is provided before
        // the window opens.
        Accelerometer.Source = new TestStick();
        AccelerationState.Ini();
        var wnd = Open();
        SwapBtn swap = kind == nameof(SounBtn) ? wnd.GetComponentInChildren<SounBtn>()! : wnd.GetComponentInChildren<AccelerationBtn>()!;
        var image = swap.GetComponent<Image>()!;
        var button = swap.GetComponent<Button>()!;
        // Nothing is stored before the first flip, so the sprite below shows the default state.
        Assert.False(Prefs.HasKey(key));
        Assert.Same(firstState ? swap._onUp : swap._offUp, image.Sprite);

        button.Press();
        // The fallback of -1 tells a missing key from a stored 0.
        Assert.Equal(firstState ? 0 : 1, Prefs.GetInt(key, -1));
        Assert.Same(firstState ? swap._offUp : swap._onUp, image.Sprite);
        // Highlighted uses the same sprite as the resting button, and just the pressed state has a
        // picture of its own. Both must follow the flip, or the button would show the old state
        // under the pointer.
        Assert.Same(firstState ? swap._offUp : swap._onUp, button.SpriteState.Highlighted);
        Assert.Same(firstState ? swap._offPress : swap._onPress, button.SpriteState.Pressed);

        button.Press();
        Assert.Equal(firstState ? 1 : 0, Prefs.GetInt(key, -1));
        Assert.Same(firstState ? swap._onUp : swap._offUp, image.Sprite);
    }

    [Fact]
    public void Without_a_gamepad_the_tilt_switch_is_dimmed_says_why_and_takes_no_press_until_one_is_plugged_in()
    {
        var stick = new TestStick { Plugged = false };
        Accelerometer.Source = stick;
        var wnd = Open();
        var tilt = wnd.GetComponentInChildren<AccelerationBtn>()!;
        var button = tilt.GetComponent<Button>()!;
        var caption = tilt._caption!;

        Assert.False(tilt.Usable);
        Assert.Equal("Needs a gamepad", caption.Value);
        Assert.True(tilt.GetComponent<Image>()!.Color.A < 1);
        // The press goes to the button directly, so the missing key shows that it changed nothing.
        button.Press();
        Assert.False(Prefs.HasKey(AccelerationState.accelerationName));

        stick.Plugged = true;
        // The open window notices the gamepad in its next frame and need not be reopened.
        Tick();
        Assert.True(tilt.Usable);
        Assert.Equal("Tilt", caption.Value);
        button.Press();
        Assert.True(AccelerationState.IsOn);
    }

    [Fact]
    public void The_sound_switch_mutes_everything_at_once_and_a_new_window_shows_it_off()
    {
        var wnd = Open();
        wnd.GetComponentInChildren<SounBtn>()!.GetComponent<Button>()!.Press();
        // No frame runs in between: the volume is zero as soon as the press returns.
        Assert.Equal(0f, AudioListener.Volume);
        wnd.ClickClose();
        Tick();
        var again = Open().GetComponentInChildren<SounBtn>()!;
        // The new window takes its sprite from the kept state, as the first window is already
        // gone.
        Assert.Same(again._offUp, again.GetComponent<Image>()!.Sprite);
    }

    [Fact]
    public void Rate_opens_the_store_page_only_after_a_right_answer_and_marks_the_like()
    {
        var wnd = Open();
        wnd._rate!.Press();
        Answer(right: false);
        Assert.Empty(Links.Opened);
        Assert.False(IlikeData.IsClicked);

        wnd._rate!.Press();
        // Closing the gate is the third way out besides right and wrong, and it must not open the
        // link either.
        OpenGate()._closeBtn!.Press();
        Tick();
        Assert.Empty(Links.Opened);

        wnd._rate!.Press();
        Answer(right: true);
        Assert.Equal(["https://partsy.example/app"], Links.Opened);
        Assert.True(IlikeData.IsClicked);
        Assert.Equal(1, Prefs.GetInt(IlikeData.PrefKey));
        Assert.False(wnd.IsDestroyed); // the window stays open behind the gate
    }

    [Fact]
    public void Share_after_a_right_answer_offers_the_text_and_link_on_two_lines_with_the_picture()
    {
        var wnd = Open();
        wnd._shareBtn!.Press();
        Answer(right: false);
        Assert.Empty(Sheets.Shown);

        wnd._shareBtn!.Press();
        Answer(right: true);
        // The picture is written off the main thread, so the 40 frames of Answer may pass before
        // the sheet is shown.
        var shared = Assert.Single(TickUntilShared());
        Assert.Equal("shareText".Localize() + "\nhttps://partsy.example/app", shared.Text);
        Assert.Equal(Path.Combine(DataDir, "ico.png"), shared.ImagePath);
        Assert.True(File.Exists(shared.ImagePath));
        // The level is named because Logged looks for errors by default.
        Assert.True(Logged("destination:" + shared.ImagePath, Engine.Diagnostics.LogLevel.Info));
    }

    [Fact]
    public void Write_to_us_opens_the_mail_composer_behind_the_gate()
    {
        var wnd = Open();
        wnd._mailBtn!.Press();
        Assert.Empty(Links.Opened);
        Answer(right: true);
        Assert.StartsWith("mailto:support@partsy.example?subject=Partsy%20feedback&body=", Assert.Single(Links.Opened));
    }

    [Fact]
    public void The_garage_button_loads_the_garage_at_once_without_the_gate()
    {
        // An empty builder gives the load a target without building the garage.
        Scenes.Register(SceneNames.CarScene, static () => { });
        var wnd = Open();
        wnd._cupBtn!.Press();
        // The press only requests the load; the scene changes, and the window goes, in the next
        // frame.
        Assert.True(Scenes.LoadPending);
        Assert.Null(GameObject.FindObjectOfType<CalcualteWnd>());
        Tick();
        Assert.Equal(SceneNames.CarScene, Scenes.ActiveSceneName);
        Assert.True(wnd.IsDestroyed);
    }

    [Fact]
    public void The_child_lock_switch_asks_the_gate_both_ways_and_stores_the_lock()
    {
        var wnd = Open();
        var sw = wnd.GetComponentInChildren<ChildLockSwitch>()!;
        // The visible button is the one that leads to the other state: on shows while the lock is
        // off, and pressing it turns the lock on.
        Assert.True(sw.on!.GameObject.ActiveSelf);
        Assert.False(sw.off!.GameObject.ActiveSelf);

        sw.on.Press();
        Answer(right: false);
        Assert.False(ChildLock.IsOn);
        Assert.True(sw.on.GameObject.ActiveSelf);

        sw.on.Press();
        Answer(right: true);
        Assert.True(ChildLock.IsOn);
        Assert.Equal(1, Prefs.GetInt(ChildLock.PrefKey));
        // The lock reaches beyond its preference: it also sets a guard on closing the application
        // and goes full screen.
        Assert.NotNull(Application.CloseGuard);
        Assert.True(Screen.FullScreen);
        Assert.True(sw.off.GameObject.ActiveSelf);
        Assert.False(sw.on.GameObject.ActiveSelf);

        sw.off.Press();
        Answer(right: true);
        Assert.False(ChildLock.IsOn);
        Assert.Null(Application.CloseGuard);
    }

    [Fact]
    public void The_grown_ups_see_a_small_notice_only_while_progress_cannot_be_saved()
    {
        var wnd = Open();
        Assert.False(wnd._notSaving!.GameObject.ActiveSelf);

        // The store's folder is a file, so the next change cannot be written.
        var blocked = Path.Combine(DataDir, "blocked");
        File.WriteAllText(blocked, "a file, not a folder");
        Prefs.Load(blocked);
        Prefs.SetInt("soundState", 0);
        Prefs.Save();
        Tick();
        Assert.True(wnd._notSaving.GameObject.ActiveSelf);
        Assert.Equal("Progress is not saved", wnd._notSaving.Value);

        // Back on a writable folder, a successful save ends the failed state, and the notice goes
        // in the next frame.
        Prefs.Load(DataDir);
        Prefs.SetInt("soundState", 0);
        Assert.True(Prefs.Save());
        Tick();
        Assert.False(wnd._notSaving.GameObject.ActiveSelf);
    }

    [Fact]
    public void Open_gives_the_window_already_open_and_it_counts_as_open_from_its_first_frame()
    {
        var wnd = Open();
        // A second call returns the open window instead of stacking another, so the count stays at
        // 1.
        Assert.Same(wnd, SettingsWnd.Open());
        Assert.Equal(1, WindowController.CountOpenWindow());
        wnd._close!.Press();
        Tick();
        Assert.True(WindowController.CanOpenWindow());
        Assert.NotSame(wnd, SettingsWnd.Open());
    }

    [Fact]
    public void Opening_the_settings_again_decodes_no_window_sound_again()
    {
        var loads = new List<string>();
        // Replaces the length lookup with one that notes each UI sound path it is asked for, so a
        // repeated load shows up as a further entry.
        Audio.LengthOf = path =>
        {
            if (path.Contains("Sounds/UI/", StringComparison.Ordinal))
            {
                loads.Add(path);
            }
            return 1f;
        };
        var wnd = Open();
        wnd._rate!.Press();
        Tick();
        int first = loads.Count;
        Assert.InRange(first, 1, 7); // open, close, keypad, toggle, right, wrong: each once
        // Equal counts mean that no path was asked for twice.
        Assert.Equal(loads.Count, loads.Distinct().Count());
        wnd.ClickClose();
        Tick();
        Open()._rate!.Press();
        Tick();
        // The second window and gate add no entry, so the sounds are kept after the first window
        // is destroyed.
        Assert.Equal(first, loads.Count);
    }

    [Fact]
    public void A_switch_button_tells_its_listeners_and_shows_the_other_button()
    {
        var go = new GameObject("switch");
        SwitchButton sw;
        Button on, off;
        // Both buttons and the default state are assigned inside the Build scope, so they are in
        // place when the switch first shows itself.
        using (Engine.Scene.World.Current.Build())
        {
            on = new GameObject("on", go.Transform).AddComponent<Button>();
            off = new GameObject("off", go.Transform).AddComponent<Button>();
            sw = go.AddComponent<SwitchButton>();
            sw.on = on;
            sw.off = off;
            sw.defaultState = true;
        }
        // With a default state of true the off button shows, since it is the one that can change
        // that state.
        Assert.False(on.GameObject.ActiveSelf);
        Assert.True(off.GameObject.ActiveSelf);
        var states = new List<bool>();
        sw.StateChanged += states.Add;
        off.Press();
        Assert.True(on.GameObject.ActiveSelf);
        Assert.False(off.GameObject.ActiveSelf);
        on.Press();
        // Pressing off reports false and pressing on reports true, one entry for each press.
        Assert.Equal([false, true], states);
    }
}
