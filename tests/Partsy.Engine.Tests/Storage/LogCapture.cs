/*
 * Subscribes to the static debug log when created and stores the lines in a list guarded by a
 * lock; Lines hands out copies, and Count and Texts filter them by level. Dispose must run, or the
 * static event would keep feeding this instance and the console setting would stay changed.
 */
using Partsy.Engine.Diagnostics;

namespace Partsy.Engine.Tests.Storage;

/// <summary>Collects the debug log's lines while it lives, with the console quiet.</summary>
public sealed class LogCapture : IDisposable
{
    private readonly List<LogLine> _lines = new();
    private readonly bool _console;

    public LogCapture()
    {
        _console = Debug.ConsoleEnabled;
        Debug.ConsoleEnabled = false;
        Debug.Reset();
        Debug.LineWritten += Add;
    }

    public IReadOnlyList<LogLine> Lines
    {
        get
        {
            lock (_lines)
            {
                // A copy, so a caller can enumerate it while another thread adds lines.
                return _lines.ToArray();
            }
        }
    }

    public int Count(LogLevel level) => Lines.Count(l => l.Level == level);

    public IEnumerable<string> Texts(LogLevel level) => Lines.Where(l => l.Level == level).Select(l => l.Text);

    public void Dispose()
    {
        Debug.LineWritten -= Add;
        Debug.ConsoleEnabled = _console;
    }

    private void Add(LogLine line)
    {
        lock (_lines)
        {
            _lines.Add(line);
        }
    }
}
