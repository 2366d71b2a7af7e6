/*
 * Runs the whole host with scripted input and checks who may leave the game, and how. Under the
 * child lock, closing the window, the leaving keys and dropping out of full screen all lead to the
 * gate, and only a right answer lets the player out. Without the lock a close request passes,
 * while Escape steps back through windows and scenes and meets the gate only on the packs menu.
 * Input is queued on the script first and takes effect when frames are run.
 */
using Partsy.Core;
using Partsy.Engine.Input;
using Partsy.Engine.Platform;
using Partsy.Engine.Scene;
using Partsy.Settings;

namespace Partsy.Tests.Settings;

public class ChildLockTests
{
    [Fact]
    public void Under_the_lock_a_close_request_opens_the_gate_a_wrong_answer_keeps_the_window_a_right_one_closes_it()
    {
        using var run = new HostRun(kiosk: true);
        Assert.True(Screen.FullScreen);

        run.Script.RequestClose();
        run.Play();
        Assert.NotNull(HostRun.OpenGate());
        // Opening the gate has to turn the window's close request down, or the game would be gone
        // before the answer.
        Assert.False(run.Host.CloseAccepted);

        run.Script.RequestClose(); // a second request while the gate is up opens no second gate
        run.Play();
        Assert.Single(GameObject.FindObjectsOfType<Partsy.Settings.Calculator.CalcualteWnd>());

        run.Answer(right: false);
        // Gives the gate time to go away after the wrong answer; the next request must then be
        // able to open a new one.
        run.Frames(40);
        Assert.Null(HostRun.OpenGate());
        Assert.False(run.Host.Context.QuitRequested);
        Assert.False(run.Host.CloseAccepted);

        run.Script.RequestClose();
        run.Play();
        run.Answer(right: true);
        // The way out is now the game's own quit request, not the close request refused earlier.
        Assert.True(run.Host.Context.QuitRequested);
    }

    [Fact]
    public void Without_the_lock_a_close_request_closes()
    {
        using var run = new HostRun();
        run.Script.RequestClose();
        run.Play(0);
        Assert.True(run.Host.CloseAccepted);
        Assert.Null(HostRun.OpenGate());
    }

    public static TheoryData<KeyCode[], bool> LeaveKeys() => new()
    {
        // keys pressed together, whether the right answer then quits (else it leaves full screen)
        { [KeyCode.Escape], true },
        { [KeyCode.LeftAlt, KeyCode.F4], true },
        { [KeyCode.F11], false },
    };

    [Theory]
    [MemberData(nameof(LeaveKeys))]
    public void Under_the_lock_the_leaving_keys_ask_the_gate_first(KeyCode[] keys, bool quits)
    {
        using var run = new HostRun(kiosk: true);
        if (keys.Length == 2)
        {
            run.Script.Chord(keys[0], keys[1]);
        }
        else
        {
            run.Script.Key(keys[0]);
        }
        run.Play();
        Assert.NotNull(HostRun.OpenGate());
        // Until the answer is given, neither outcome may have happened.
        Assert.True(Screen.FullScreen);
        Assert.False(run.Host.Context.QuitRequested);

        run.Answer(right: true);
        Assert.Equal(quits, run.Host.Context.QuitRequested);
        // One flag serves both checks: Escape and Alt+F4 quit with full screen still on, while F11
        // leaves full screen and the game runs on.
        Assert.Equal(quits, Screen.FullScreen);
    }

    [Fact]
    public void Under_the_lock_a_window_that_left_full_screen_goes_back_and_asks_the_gate()
    {
        using var run = new HostRun(kiosk: true);
        Assert.True(Screen.KeepInFront);
        // Changes the screen directly, as if the window had left full screen without any key the
        // game could catch.
        Screen.FullScreen = false;
        run.Frames(1);
        Assert.True(Screen.FullScreen);
        Assert.NotNull(HostRun.OpenGate());
        run.Answer(right: true);
        Assert.False(Screen.FullScreen);
        // More frames, because the lock watches the window while it runs and must not pull it back
        // after a right answer.
        run.Frames(5);
        Assert.False(Screen.FullScreen); // a right answer allows the window
        Assert.False(Screen.KeepInFront); // and lets it be minimised
    }

    [Fact]
    public void The_stored_switch_locks_the_next_run_without_the_command_line()
    {
        var data = Directory.CreateTempSubdirectory("partsy-data-").FullName;
        try
        {
            // The first run ends with this block, before the second starts, so the switch can only
            // reach the second run through the data folder.
            using (var first = new HostRun(dataDir: data))
            {
                ChildLock.Set(true);
            }
            // Disposed at the end of the try block, so the run is over before the finally deletes
            // its folder.
            using var second = new HostRun(dataDir: data);
            Assert.True(ChildLock.IsOn);
            Assert.True(Screen.FullScreen);
            second.Script.RequestClose();
            second.Play();
            Assert.False(second.Host.CloseAccepted);
            Assert.NotNull(HostRun.OpenGate());
        }
        finally
        {
            Directory.Delete(data, true);
        }
    }

    /// <summary>
    /// Each row gives the scene to start in and the one Escape leads to; null means there is
    /// nowhere further back.
    /// </summary>
    [Theory]
    [InlineData(SceneNames.ItemsScene, SceneNames.PacksScene)]
    [InlineData(SceneNames.GameScene, SceneNames.ItemsScene)]
    [InlineData(SceneNames.PrizeScene, SceneNames.CarScene)]
    [InlineData(SceneNames.CarScene, SceneNames.PacksScene)]
    [InlineData(SceneNames.PacksScene, null)]
    public void Escape_goes_back_one_scene_and_on_the_packs_menu_asks_the_gate_to_quit(string from, string? to)
    {
        using var run = new HostRun(scene: from);
        run.Script.Key(KeyCode.Escape);
        run.Play();
        // On the packs menu the scene stays and the gate opens; everywhere else the scene changes
        // and no gate may show.
        Assert.Equal(to ?? from, Scenes.ActiveSceneName);
        Assert.Equal(to is null, HostRun.OpenGate() is not null);
    }

    [Fact]
    public void Escape_closes_the_window_on_top_first()
    {
        using var run = new HostRun(scene: SceneNames.ItemsScene);
        var wnd = SettingsWnd.Open();
        run.Frames(1);
        // Puts a second window over the settings, so the three Escapes below have to take off this
        // one, then the settings, then the scene.
        wnd._rate!.Press();
        run.Frames(1);
        run.Script.Key(KeyCode.Escape);
        run.Play();
        Assert.Null(HostRun.OpenGate());
        // Had Escape gone past the top window, the settings would already be destroyed here.
        Assert.False(wnd.IsDestroyed);
        run.Script.Key(KeyCode.Escape);
        run.Play();
        Assert.True(wnd.IsDestroyed);
        Assert.Equal(SceneNames.ItemsScene, Scenes.ActiveSceneName);
        run.Script.Key(KeyCode.Escape);
        run.Play();
        Assert.Equal(SceneNames.PacksScene, Scenes.ActiveSceneName);
    }
}
