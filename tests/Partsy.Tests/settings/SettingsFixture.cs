using Partsy.Autoplay;
using Partsy.Core;
using Partsy.Engine.Diagnostics;
using Partsy.Engine.Input;
using Partsy.Engine.Localization;
using Partsy.Engine.Maths;
using Partsy.Engine.Platform;
using Partsy.Engine.Rendering;
using Partsy.Engine.Scene;
using Partsy.Engine.Storage;
using Partsy.Platform;
using Partsy.Settings;
using Partsy.Settings.Calculator;

namespace Partsy.Tests.Settings;

/// <summary>
/// A game world driven by an input script through the real frame loop, with the outward services recorded: links,
/// share requests, clipboard and analytics. English texts from the assets; the log is captured.
/// </summary>
public class SettingsFixture : GameFixture
{
    private readonly InputFrame _frame = new();
    private readonly Action<LogLine> _onLine;

    public SettingsFixture()
    {
        InputSystem.Reset();
        Accelerometer.Source = null;
        Application.Reset();
        SystemInfo.Reset();
        DataFolder.Use(DataDir);
        Screen.Mode = new RememberedWindowMode();
        Rng.Init(7);
        Localization.Reset();
        Localization.Load(Assets.FullPath("i18n"), "en");
        UrlOpener.Launcher = Links;
        NativeShare.Sheet = Sheets;
        Clipboard.Backend = Copied;
        AnalyticsService.Current = Events;
        Graphics.Backend = new NullRenderBackend(1280, 720);
        Loop.Input = () =>
        {
            _frame.Clear();
            Script.Poll(_frame);
            InputSystem.Process(_frame);
        };
        Loop.Render = Renderer.RenderFrame;
        _onLine = l => Log.Add(l);
        Debug.LineWritten += _onLine;
    }

    public InputScript Script { get; } = new();
    public RecordingUrlLauncher Links { get; } = new();
    public RecordingSheet Sheets { get; } = new();
    public RecordingClipboard Copied { get; } = new();
    public RecordingAnalytics Events { get; } = new();
    public List<LogLine> Log { get; } = new();

    public bool Logged(string part, LogLevel level = LogLevel.Error) => Log.Exists(l => l.Level == level && l.Text.Contains(part, StringComparison.Ordinal));

    /// <summary>Runs until the script is played out, plus a frame.</summary>
    public void Play()
    {
        while (!Script.Idle)
        {
            Tick();
        }
        Tick();
    }

    /// <summary>Runs frames until a share sheet was shown (a share writes its picture off the main thread first).</summary>
    public IReadOnlyList<ShareRequest> TickUntilShared()
    {
        for (int i = 0; i < 600 && Sheets.Shown.Count == 0; i++)
        {
            Thread.Sleep(1);
            Tick();
        }
        return Sheets.Shown;
    }

    /// <summary>A gate opened the way callers open it, with a known answer.</summary>
    public CalcualteWnd Gate(int answer, List<bool>? finished = null)
    {
        var gate = CalcualteWnd.Create(GateLayout.Template())!;
        gate.res = answer;
        if (finished is not null)
        {
            gate.OnFinish += finished.Add;
        }
        Tick();
        return gate;
    }

    /// <summary>Presses the keypad keys of the digits, one a frame, as taps would.</summary>
    public static void Keys(CalcualteWnd gate, params int[] digits)
    {
        foreach (var d in digits)
        {
            Array.Find(gate._btns, b => b.num == d)!._btn!.Press();
        }
    }

    public override void Dispose()
    {
        Debug.LineWritten -= _onLine;
        Accelerometer.Source = null;
        UrlOpener.Launcher = new RecordingUrlLauncher(); // never the real opener from a test
        NativeShare.Sheet = new DesktopShareSheet();
        AnalyticsService.Current = new LocalAnalytics();
        ChildLock.Reset();
        Application.Reset();
        SystemInfo.Reset();
        Screen.Mode = new RememberedWindowMode();
        DataFolder.Use(null);
        base.Dispose();
    }

    public sealed class RecordingSheet : IShareSheet
    {
        public List<ShareRequest> Shown { get; } = new();
        public Exception? Throw { get; set; }

        public void Show(ShareRequest request)
        {
            if (Throw is not null)
            {
                throw Throw;
            }
            Shown.Add(request);
        }
    }

    public sealed class RecordingAnalytics : IAnalytics
    {
        public List<(string Name, Dictionary<string, object>? Parameters)> Events { get; } = new();
        public int Flushes { get; private set; }

        public void CustomEvent(string name, IReadOnlyDictionary<string, object>? parameters)
            => Events.Add((name, parameters is null ? null : new Dictionary<string, object>(parameters)));

        public void Flush() => Flushes++;
    }
}
