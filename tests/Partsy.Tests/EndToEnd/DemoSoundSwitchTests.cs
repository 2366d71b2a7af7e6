/*
 * Runs the demo scene twice on one data folder, to show that the sound setting takes effect at
 * once and is read back by a new host. Input is scripted as taps at the screen position of named
 * buttons, and frames must be run after each tap for it to be handled. Sound is judged by the null
 * backend's counter and the listener volume, so no audio device is needed.
 */
using System.Numerics;
using Partsy.Engine.Audio;
using Partsy.Engine.Hosting;
using Partsy.Engine.Scene;
using Partsy.Engine.UI;

namespace Partsy.Tests.EndToEnd;

/// <summary>The demo scene on the headless host: music plays, the click sound plays, the switch mutes and persists.</summary>
public class DemoSoundSwitchTests : IDisposable
{
    /// <summary>
    /// A folder of its own for each test instance, shared by both hosts: it carries the setting
    /// across the restart and starts without saved preferences.
    /// </summary>
    private readonly string _data = Directory.CreateTempSubdirectory("partsy-e2e-").FullName;

    private HeadlessHost Start()
    {
        var host = new HeadlessHost(new PartsyGame(), new HostOptions { Headless = true, Scene = PartsyGame.DemoScene, DataDir = _data });
        host.Start();
        return host;
    }

    /// <summary>
    /// Works only while a host is running the scene, since it looks the object up by name.
    /// </summary>
    private static Vector2 CentreOf(string name) => GameObject.Find(name)!.GetComponent<RectTransform>()!.ScreenRect.Center;

    [Fact]
    public void Sound_switch_mutes_everything_and_survives_a_restart()
    {
        var host = Start();
        try
        {
            host.RunFrames(10);
            Assert.True(Partsy.Audio.AudioController.MusicSource!.IsPlaying);
            var backend = (NullAudioBackend)AudioSystem.Backend!;

            host.Context.Script.Tap(CentreOf("PlayButton"));
            host.RunFrames(10);
            Assert.Equal(1, backend.PastMaster); // the click went through the sound pool

            host.Context.Script.Tap(CentreOf("SoundButton"));
            host.RunFrames(10);
            Assert.Equal(0f, AudioListener.Volume);
            Assert.Contains("\"soundState\": 0", File.ReadAllText(Path.Combine(_data, "prefs.json")));

            // With the sound off, the click button stays silent.
            host.Context.Script.Tap(CentreOf("PlayButton"));
            host.RunFrames(10);
            // The counter still stands at 1 from the first tap, so the second tap on the same
            // button added nothing.
            Assert.Equal(1, backend.PastMaster);
        }
        finally
        {
            // Stops the host even after a failed assertion, because the next one uses the same
            // process-wide state.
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
        // A file still in use must not turn a passed test into a failure, so the folder is then
        // left behind.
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
