using Partsy.Audio;
using Partsy.Core;
using Partsy.Engine.Audio;
using Partsy.Engine.Rendering;
using Partsy.Engine.Routines;
using Partsy.Engine.Scene;
using Partsy.Engine.Storage;
using Partsy.Engine.Timing;

namespace Partsy.Tests;

/// <summary>
/// A fresh world with null devices, recorded links, an empty settings store in a temp folder and a steady 1/60 s frame.
/// </summary>
public class GameFixture : IDisposable
{
    public const double Frame = 1.0 / 60.0;

    public GameFixture()
    {
        World.Reset();
        Scenes.Reset();
        Reactive.Install();
        Engine.Diagnostics.Debug.Reset();
        Engine.Diagnostics.Debug.ConsoleEnabled = false;
        DataDir = Directory.CreateTempSubdirectory("partsy-test-").FullName;
        Prefs.Load(DataDir);
        Graphics.Backend = new NullRenderBackend();
        Audio = new NullAudioBackend { LengthOf = _ => 1f };
        AudioSystem.Backend = Audio;
        AudioListener.Volume = 1;
        // Links are recorded, never handed to the system: a test must not start a browser.
        Engine.Platform.UrlOpener.Launcher = new Engine.Platform.RecordingUrlLauncher();
        GameState.Reset();
        Loop = new FrameLoop { EndOfFrame = static () => AudioSystem.Update(Time.UnscaledDeltaTime) };
    }

    public string DataDir { get; }
    public NullAudioBackend Audio { get; }
    public FrameLoop Loop { get; }

    public void Tick(int frames = 1, double dt = Frame)
    {
        for (int i = 0; i < frames; i++)
        {
            Loop.Tick(dt);
        }
    }

    public static AudioClip Clip(string name, float length = 1f) => new(name, length, 0);

    public virtual void Dispose()
    {
        Engine.Diagnostics.Debug.ConsoleEnabled = true;
        try
        {
            Directory.Delete(DataDir, recursive: true);
        }
        catch (IOException)
        {
        }
        GC.SuppressFinalize(this);
    }
}
