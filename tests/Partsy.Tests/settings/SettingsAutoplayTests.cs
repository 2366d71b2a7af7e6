using Partsy.Audio;
using Partsy.Core;
using Partsy.Engine.Diagnostics;
using Partsy.Engine.Platform;
using Partsy.Platform;
using Partsy.Settings;

namespace Partsy.Tests.Settings;

public class SettingsAutoplayTests
{
    [Fact]
    public void A_round_opens_the_settings_flips_both_switches_back_passes_the_gate_once_and_leaves_the_screen_free()
    {
        // A plugged-in gamepad, so that the tilt switch can be flipped.
        Engine.Input.Accelerometer.Source = new TestStick();
        using var run = new HostRun(scene: SceneNames.PacksScene, autoplay: true);
        bool sawSettings = false, sawGate = false, sawShare = false;
        for (int i = 0; i < 1000; i++)
        {
            // Headless frames outrun the share picture's encoding on the thread pool: give it real time.
            if (NativeShare.Writing > 0)
            {
                Thread.Sleep(1);
            }
            run.Frames(1);
            sawSettings |= SettingsWnd.Current is not null;
            sawGate |= HostRun.OpenGate() is not null;
            sawShare |= Engine.Scene.GameObject.FindObjectOfType<ShareWnd>() is not null;
        }
        Assert.True(sawSettings && sawGate && sawShare);
        Assert.True(File.Exists(Path.Combine(run.DataDir, NativeShare.ImageFile)));
        Assert.Equal(["https://partsy.example/app"], ((RecordingClipboard)Clipboard.Backend).Texts);
        Assert.Empty(((RecordingUrlLauncher)UrlOpener.Launcher).Opened); // the wrong answer went to rate
        Assert.True(AudioController.isSoundOn());
        Assert.False(AccelerationState.IsOn);
        Assert.True(Engine.Storage.Prefs.HasKey(AccelerationState.accelerationName)); // stored only when it changed
        Assert.True(WindowController.CanOpenWindow());
        Assert.Equal(0, Debug.ErrorCount);
        Assert.Equal(0, Debug.ExceptionCount);
    }
}
