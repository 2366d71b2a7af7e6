/*
 * Runs the whole game twice on a headless host over one temporary data folder, so that the second
 * start finds the settings the first one saved. Taps are scripted at screen positions and frames
 * are run for the game to react. Results are read from the null audio backend, the listener's
 * volume and prefs.json. Each host is stopped in a finally block, so a failed assertion does not
 * leave it running.
 */
using System.Numerics;
using Partsy.Engine.Audio;
using Partsy.Engine.Hosting;
using Partsy.Engine.Scene;
using Partsy.Engine.UI;
using Partsy.Settings;

namespace Partsy.Tests.EndToEnd;

/// <summary>
/// The packs menu on the headless host: music plays, a button's click plays through the sound pool, the settings'
/// sound switch mutes everything and persists.
/// </summary>
public class SoundSwitchTests : IDisposable
{
    private readonly string _data = Directory.CreateTempSubdirectory("partsy-e2e-").FullName;

    private HeadlessHost Start()
    {
        var host = new HeadlessHost(new PartsyGame(), new HostOptions { Headless = true, DataDir = _data });
        host.Start();
        return host;
    }

    private static Vector2 CentreOf(GameObject go) => go.GetComponent<RectTransform>()!.ScreenRect.Center;

    /// <summary>
    /// Looked up again at each use, so a tap goes to where the button is at that moment.
    /// </summary>
    private static Vector2 SettingsButton => CentreOf(GameObject.Find(SettingsWnd.ButtonName)!);

    [Fact]
    public void Sound_switch_mutes_everything_and_survives_a_restart()
    {
        var host = Start();
        try
        {
            host.RunFrames(10);
            Assert.True(Partsy.Audio.AudioController.MusicSource!.IsPlaying);
            var backend = (NullAudioBackend)AudioSystem.Backend!;

            host.Context.Script.Tap(SettingsButton);
            host.RunFrames(30);
            Assert.Equal(1, backend.PastMaster); // the click went through the sound pool

            host.Context.Script.Tap(CentreOf(GameObject.FindObjectOfType<SounBtn>()!.GameObject));
            host.RunFrames(10);
            Assert.Equal(0f, AudioListener.Volume);
            Assert.Contains("\"soundState\": 0", File.ReadAllText(Path.Combine(_data, "prefs.json")));

            // With the sound off, a button's click stays silent.
            SettingsWnd.Current!.ClickClose();
            host.RunFrames(10);
            host.Context.Script.Tap(SettingsButton);
            host.RunFrames(30);
            // The backend's count is cumulative: still 1 after a second tap on the same button
            // means that this click added nothing.
            Assert.Equal(1, backend.PastMaster);
        }
        finally
        {
            host.Stop();
        }

        var again = Start();
        try
        {
            again.RunFrames(2);
            Assert.Equal(0f, AudioListener.Volume);
        }
        finally
        {
            again.Stop();
        }
    }

    public void Dispose()
    {
        // Removing the folder is best effort: an IOException, such as from a file still in use,
        // must not fail a test that passed.
        try
        {
            Directory.Delete(_data, recursive: true);
        }
        catch (IOException)
        {
        }
        GC.SuppressFinalize(this);
    }
}
