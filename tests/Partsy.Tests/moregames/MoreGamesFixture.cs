using System.Diagnostics;
using Partsy.Engine.Diagnostics;
using Partsy.Engine.Net;
using Partsy.Engine.Platform;
using Partsy.Engine.Scene;
using Partsy.Engine.Storage;
using Partsy.MoreGames;
using Partsy.PromoServer;
using Debug = Partsy.Engine.Diagnostics.Debug;

namespace Partsy.Tests.MoreGames;

/// <summary>
/// A fresh world whose data folder is the test's own, with the cross-promotion's state forgotten, the log collected
/// and, when asked, our promo server on a free loopback port as the feed host.
/// </summary>
public class MoreGamesFixture : GameFixture
{
    private readonly List<LogLine> _lines = new();
    private readonly Action<LogLine> _onLine;
    private Partsy.PromoServer.PromoServer? _server;

    public MoreGamesFixture()
    {
        DataFolder.Use(DataDir);
        SystemInfo.Reset();
        MoreGamesController.Reset();
        MoreGamesSettings.Reset();
        MoreGamesSettings.Current = new MoreGamesSettings { FeedHost = "127.0.0.1:9", TimeoutSeconds = 5 };
        _onLine = l =>
        {
            lock (_lines)
            {
                _lines.Add(l);
            }
        };
        Debug.LineWritten += _onLine;
    }

    public MoreGamesSettings Settings => MoreGamesSettings.Current;

    public Partsy.PromoServer.PromoServer? Server => _server;

    public IReadOnlyList<LogLine> Lines
    {
        get
        {
            lock (_lines)
            {
                return _lines.ToArray();
            }
        }
    }

    public IEnumerable<string> Errors => Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Text);

    public bool Logged(string part) => Lines.Any(l => l.Text.Contains(part, StringComparison.Ordinal));

    /// <summary>Starts our promo server with these options on a free port and makes it the feed host.</summary>
    public Partsy.PromoServer.PromoServer Serve(PromoServerOptions options)
    {
        _server = Partsy.PromoServer.PromoServer.StartAsync(options with { Port = 0 }).GetAwaiter().GetResult();
        Settings.FeedHost = _server.Address.Authority;
        return _server;
    }

    public void StopServer()
    {
        _server?.DisposeAsync().AsTask().GetAwaiter().GetResult();
        _server = null;
    }

    /// <summary>Creates the holder as the engine does after the first scene, and runs frames until the load has ended.</summary>
    public void RunFeed(double seconds = 15)
    {
        MoreGamesController.Init();
        TickUntil(() => MoreGamesController.LoadEnded, seconds);
    }

    /// <summary>Runs frames (letting the thread pool work between them) until the condition holds.</summary>
    public void TickUntil(Func<bool> done, double seconds = 15)
    {
        var clock = Stopwatch.StartNew();
        while (!done())
        {
            Assert.True(clock.Elapsed.TotalSeconds < seconds, $"gave up after {seconds} s");
            Tick();
            Thread.Sleep(1);
        }
    }

    /// <summary>A PNG of one colour.</summary>
    public static byte[] Png(int width, int height, byte r = 40, byte g = 160, byte b = 220)
    {
        var rgba = new byte[width * height * 4];
        for (int i = 0; i < rgba.Length; i += 4)
        {
            rgba[i] = r;
            rgba[i + 1] = g;
            rgba[i + 2] = b;
            rgba[i + 3] = 255;
        }
        return ImageCodec.EncodePng(width, height, rgba)!;
    }

    /// <summary>A property list of string and integer values, as the feed sends it.</summary>
    public static string Plist(params (string Key, object Value)[] entries)
    {
        var body = string.Concat(entries.Select(e => e.Value is int n
            ? $"<key>{e.Key}</key><integer>{n}</integer>"
            : $"<key>{e.Key}</key><string>{System.Security.SecurityElement.Escape(e.Value.ToString())}</string>"));
        return "<?xml version=\"1.0\" encoding=\"UTF-8\"?>\n<plist version=\"1.0\"><dict>" + body + "</dict></plist>";
    }

    /// <summary>Serves this text as every feed answer.</summary>
    public Partsy.PromoServer.PromoServer ServeText(string text)
    {
        var file = Path.Combine(DataDir, "..", Path.GetFileName(DataDir) + "-answer.plist");
        File.WriteAllText(file, text);
        _answerFile = file;
        return Serve(new PromoServerOptions { FeedMode = FeedMode.File, FeedFile = Path.GetFullPath(file) });
    }

    private string? _answerFile;

    /// <summary>Files the cache has written into the data folder.</summary>
    public string[] CacheFiles() => Directory.GetFiles(DataDir, "mg_*").Select(Path.GetFileName).Order().ToArray()!;

    public override void Dispose()
    {
        StopServer();
        Debug.LineWritten -= _onLine;
        MoreGamesController.Reset();
        MoreGamesSettings.Reset();
        SystemInfo.Reset();
        if (_answerFile is not null)
        {
            File.Delete(_answerFile);
        }
        base.Dispose();
    }
}
