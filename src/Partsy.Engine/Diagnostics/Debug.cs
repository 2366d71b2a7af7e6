namespace Partsy.Engine.Diagnostics;

public enum LogLevel { Info, Warning, Error }

/// <summary>A line of the debug log as kept for the on-screen log window.</summary>
public readonly record struct LogLine(DateTime Time, LogLevel Level, string Text);

/// <summary>The engine's debug log: console, a log file in the data folder and a ring of recent lines.</summary>
public static class Debug
{
    private static readonly object Gate = new();
    /// <summary>Lines kept for the on-screen log window.</summary>
    public const int KeptLineCapacity = 512;

    private static readonly LogLine[] Ring = new LogLine[KeptLineCapacity];
    private static int _ringNext;
    private static int _ringCount;
    private static long _written;
    private static ILogSink? _file;

    public static bool ConsoleEnabled { get; set; } = true;
    public static int ErrorCount { get; private set; }
    public static int ExceptionCount { get; private set; }
    public static int WarningCount { get; private set; }

    /// <summary>Raised for every line written (on the writing thread).</summary>
    public static event Action<LogLine>? LineWritten;

    public static void SetFileSink(ILogSink? sink)
    {
        lock (Gate)
        {
            _file?.Dispose();
            _file = sink;
        }
    }

    public static void Log(string text) => Write(LogLevel.Info, text);
    public static void LogWarning(string text) => Write(LogLevel.Warning, text);
    public static void LogError(string text) => Write(LogLevel.Error, text);

    public static void LogException(Exception e, string? context = null)
    {
        lock (Gate)
        {
            ExceptionCount++;
        }
        Write(LogLevel.Error, (context is null ? "exception: " : context + ": ") + e);
    }

    public static void Write(LogLevel level, string text)
    {
        var line = new LogLine(DateTime.Now, level, text);
        lock (Gate)
        {
            if (level == LogLevel.Error)
            {
                ErrorCount++;
            }
            else if (level == LogLevel.Warning)
            {
                WarningCount++;
            }
            _written++;
            Ring[_ringNext] = line;
            _ringNext = (_ringNext + 1) % Ring.Length;
            if (_ringCount < Ring.Length)
            {
                _ringCount++;
            }
            if (ConsoleEnabled)
            {
                var w = level == LogLevel.Info ? Console.Out : Console.Error;
                w.WriteLine(Format(line));
            }
            _file?.Write(line);
        }
        LineWritten?.Invoke(line);
    }

    public static string Format(LogLine line)
    {
        var tag = line.Level switch
        {
            LogLevel.Warning => "WARN ",
            LogLevel.Error => "ERROR",
            _ => "INFO ",
        };
        return $"{line.Time:HH:mm:ss.fff} {tag} {line.Text}";
    }

    /// <summary>Lines kept for the log window (the newest, up to <see cref="KeptLineCapacity"/>).</summary>
    public static int KeptLines
    {
        get
        {
            lock (Gate)
            {
                return _ringCount;
            }
        }
    }

    /// <summary>Lines written since the start (or the last reset), kept or not.</summary>
    public static long LinesWritten
    {
        get
        {
            lock (Gate)
            {
                return _written;
            }
        }
    }

    /// <summary>Copies the most recent lines, oldest first, into <paramref name="into"/>; returns how many.</summary>
    public static int CopyRecent(LogLine[] into) => CopyRecent(into, into.Length, 0);

    /// <summary>
    /// Copies up to <paramref name="count"/> kept lines, oldest first, that end <paramref name="skipNewest"/> lines
    /// before the newest; returns how many.
    /// </summary>
    public static int CopyRecent(LogLine[] into, int count, int skipNewest)
    {
        lock (Gate)
        {
            int end = _ringCount - Math.Clamp(skipNewest, 0, _ringCount);
            int n = Math.Min(Math.Min(into.Length, Math.Max(0, count)), end);
            for (int i = 0; i < n; i++)
            {
                int back = _ringCount - end + n - i;
                into[i] = Ring[(_ringNext - back + Ring.Length) % Ring.Length];
            }
            return n;
        }
    }

    /// <summary>Clears counters and the ring; used between test runs.</summary>
    public static void Reset()
    {
        lock (Gate)
        {
            ErrorCount = 0;
            WarningCount = 0;
            ExceptionCount = 0;
            _ringCount = 0;
            _ringNext = 0;
            _written = 0;
        }
    }
}

public interface ILogSink : IDisposable
{
    void Write(LogLine line);
}
