using Partsy.Autoplay;
using Partsy.Engine.Hosting;
using Partsy.Engine.Input;
using Partsy.Engine.Platform;
using Partsy.Engine.Scene;
using Partsy.Settings;
using Partsy.Settings.Calculator;

namespace Partsy.Tests.Settings;

/// <summary>The whole game on the headless host, started, driven frame by frame, stopped and cleaned up on dispose.</summary>
public sealed class HostRun : IDisposable
{
    private readonly string _dir;

    public HostRun(bool kiosk = false, string? scene = null, bool autoplay = false, string? dataDir = null)
    {
        GameState.Reset();
        _dir = Directory.CreateTempSubdirectory("partsy-host-").FullName;
        Host = new HeadlessHost(new PartsyGame(new GameOptions { Kiosk = kiosk, Autoplay = autoplay }), GameCommandLine.ForGame(new HostOptions
        {
            Headless = true,
            Scene = scene,
            Seed = 5,
            Language = "en",
            DataDir = dataDir ?? Path.Combine(_dir, "data"),
        }, new GameOptions { Kiosk = kiosk, Autoplay = autoplay }));
        Engine.Diagnostics.Debug.Reset();
        Engine.Diagnostics.Debug.ConsoleEnabled = false;
        Host.Start();
        Frames(3);
    }

    public HeadlessHost Host { get; }

    public InputScript Script => Host.Context.Script;

    public string DataDir => Host.Options.DataDir!;

    public void Frames(int n)
    {
        for (int i = 0; i < n; i++)
        {
            Host.RunOneFrame();
        }
    }

    /// <summary>Plays the script out, then a few frames more.</summary>
    public void Play(int extra = 2)
    {
        while (!Script.Idle)
        {
            Host.RunOneFrame();
        }
        Frames(extra);
        // A scene change asked for by the script plays out over frames behind its cover.
        for (int guard = 0; Scenes.Loading && guard < 3000; guard++)
        {
            Host.RunOneFrame();
        }
    }

    public static CalcualteWnd? OpenGate()
    {
        var gate = Engine.Scene.GameObject.FindObjectOfType<CalcualteWnd>();
        return gate is null || gate.IsDestroyPending ? null : gate;
    }

    /// <summary>Types a two-digit answer on the keyboard, right or wrong, and lets the gate decide.</summary>
    public void Answer(bool right)
    {
        var gate = OpenGate() ?? throw new InvalidOperationException("no gate is open");
        int value = right ? gate.res : gate.res == 18 ? 17 : gate.res + 1;
        Script.Key(KeyCode.Alpha0 + value / 10);
        Script.Key(KeyCode.Alpha0 + value % 10);
        Play();
    }

    public void Dispose()
    {
        Host.Stop();
        Accelerometer.Source = null;
        ChildLock.Reset();
        Application.Reset();
        Engine.Diagnostics.Debug.ConsoleEnabled = true;
        try
        {
            Directory.Delete(_dir, true);
        }
        catch (IOException)
        {
        }
    }
}
