/*
 * Plays a one-scene game through HeadlessHost and inspects what the run leaves behind: exit code,
 * settings, log file and opened links. ProbeGame registers the scene, the scene creates a Probe,
 * and the Probe's coroutine changes settings, opens a link, reads a file and asks to quit. The
 * engine's state is static, so Dispose resets it and puts back the launcher that was there before
 * the test.
 */
using System.Collections;
using System.Reflection;
using Partsy.Engine.Diagnostics;
using Partsy.Engine.Hosting;
using Partsy.Engine.Net;
using Partsy.Engine.Platform;
using Partsy.Engine.Scene;
using Partsy.Engine.Storage;
using Debug = Partsy.Engine.Diagnostics.Debug;

namespace Partsy.Engine.Tests.Storage;

/// <summary>A headless run uses the data folder for settings and the log, records links and ends on a quit request.</summary>
public sealed class HostWiringTests : IDisposable
{
    private readonly TempFolder _dir = new();
    /// <summary>
    /// Read in the initialiser, before a run installs its own launcher.
    /// </summary>
    private readonly IUrlLauncher _oldLauncher = UrlOpener.Launcher;
    private readonly LogCapture _log = new();

    public void Dispose()
    {
        UrlOpener.Launcher = _oldLauncher;
        SystemInfo.Reset();
        Application.Reset();
        Prefs.Reset();
        // The log file lies in the temp folder, so the sink is taken off before that folder is
        // deleted.
        Debug.SetFileSink(null);
        World.Reset();
        Scenes.Reset();
        _log.Dispose();
        _dir.Dispose();
    }

    private sealed class ProbeGame(string answerFile) : IGame
    {
        public string Title => "probe";

        public IEnumerable<Assembly> StartupAssemblies => [];

        public IReadOnlyDictionary<string, double> BenchCounters { get; } = new Dictionary<string, double>();

        public void RegisterScenes(HostOptions options) => Scenes.Register("Probe", () =>
        {
            var go = new GameObject("probe");
            go.AddComponent<Probe>().AnswerFile = answerFile;
        });

        public string FirstScene(HostOptions options) => "Probe";

        public void Started(HostContext context)
        {
        }
    }

    private sealed class Probe : Behaviour
    {
        public string AnswerFile = "";

        protected override void Start() => StartCoroutine(Run());

        // Frames of a headless run take no time; a little sleep lets the file request finish within the frame bound.
        protected override void Update() => Thread.Sleep(1);

        private IEnumerator Run()
        {
            // Counts on from the stored value, so a second run reaches 2 only if it loaded what
            // the first one saved.
            Prefs.SetInt("runs", Prefs.GetInt("runs") + 1);
            UrlOpener.Open("https://example.com/store");
            Debug.Log("probe ran");
            // The address is a plain path on disk, so the request needs no network.
            var req = WebRequest.Get(AnswerFile);
            yield return req.Send();
            Prefs.SetString("answer", req.Text);
            // Comes last, so the answer is already stored when the run winds down.
            Application.RequestQuit();
        }
    }

    [Fact]
    public void A_headless_run_keeps_settings_and_log_in_the_data_folder_records_links_and_stops_on_quit()
    {
        var answer = _dir.Write("answer.txt", "from disk");
        var data = _dir["data"];
        // Frames is an upper bound: with at least 1 ms of sleep in each update, 10,000 frames
        // leave the file request about ten seconds.
        var options = new HostOptions { Headless = true, DataDir = data, Frames = 10_000, Language = "uk_UA", Seed = 1 };

        for (int run = 1; run <= 2; run++)
        {
            // A new host with the same options and data folder, as if the game were started again.
            var host = new HeadlessHost(new ProbeGame(answer), options);
            Assert.Equal(0, host.Run());
            Assert.True(host.FramesRun < options.Frames, "the quit request did not end the run");

            var recorder = Assert.IsType<RecordingUrlLauncher>(UrlOpener.Launcher);
            // One entry after the second run as well, so links do not add up from run to run.
            Assert.Equal(["https://example.com/store"], recorder.Opened);
            Assert.Equal(LanguageGroup.Russian, SystemInfo.LanguageGroup);
        }

        // Clears the values in memory, so that the asserts below see what is on disk.
        Prefs.Reset();
        Prefs.Load(data);
        Assert.Equal(2, Prefs.GetInt("runs"));
        Assert.Equal("from disk", Prefs.GetString("answer"));
        var logText = File.ReadAllText(Path.Combine(data, RotatingFileLog.FileName));
        // Split gives one piece more than there are matches. Two matches mean that the second run
        // kept the first run's log lines.
        Assert.Equal(2, logText.Split("probe ran").Length - 1);
    }

    [Fact]
    public void A_run_whose_changes_cannot_be_saved_says_so_and_exits_non_zero()
    {
        var answer = _dir.Write("answer.txt", "from disk");
        var data = _dir["data"];
        // The settings file's place is taken by a folder: it cannot be read and must not be written over.
        Directory.CreateDirectory(Path.Combine(data, Prefs.FileName));
        var stderr = new StringWriter();
        var oldErr = Console.Error;
        // The message is expected on the error stream, so that is captured, and restored even if
        // the run throws.
        Console.SetError(stderr);
        int code;
        try
        {
            code = new HeadlessHost(new ProbeGame(answer), new HostOptions { Headless = true, DataDir = data, Frames = 10_000 }).Run();
        }
        finally
        {
            Console.SetError(oldErr);
        }

        Assert.Equal(EngineHost.UnsavedExitCode, code);
        Assert.Contains("progress of this run is NOT saved", stderr.ToString());
        // The folder blocking the settings file must still stand after the failed save.
        Assert.True(Directory.Exists(Path.Combine(data, Prefs.FileName)));
    }
}
