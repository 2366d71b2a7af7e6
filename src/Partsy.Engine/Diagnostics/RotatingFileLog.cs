using System.Text;

namespace Partsy.Engine.Diagnostics;

/// <summary>
/// The log file <c>NAME.log</c> (the product's name) in the data folder. Every line is flushed as it is written so a crash loses
/// nothing; past <see cref="MaxBytes"/> the file becomes <c>NAME.log.1</c> (the older one <c>NAME.log.2</c>) and a
/// fresh file starts. A sink that fails (a full disk) reports once on the console and drops lines until it can open
/// the file again, tried every few seconds; it never logs through <see cref="Debug"/>, which calls it.
/// </summary>
public sealed class RotatingFileLog : ILogSink
{
    public static string FileName => Platform.Product.LogFileName;
    public const long DefaultMaxBytes = 4L * 1024 * 1024;

    /// <summary>How many rotated files are kept beside the current one.</summary>
    public const int KeptFiles = 2;

    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false);
    private readonly object _gate = new();
    private FileStream? _stream;
    private StreamWriter? _writer;
    private long _size;
    private long _reopenAt;
    private int _dropped;

    /// <summary>How long a failed log waits before it tries the file again.</summary>
    internal long ReopenMilliseconds { get; set; } = 2000;

    private RotatingFileLog(string path, long maxBytes)
    {
        Path = path;
        MaxBytes = maxBytes;
    }

    public string Path { get; }
    public long MaxBytes { get; }

    /// <summary>Opens (appending to) the log file in <paramref name="folder"/>; null when it cannot be opened.</summary>
    public static RotatingFileLog? Open(string folder, long maxBytes = DefaultMaxBytes)
    {
        var log = new RotatingFileLog(System.IO.Path.Combine(folder, FileName), Math.Max(1024, maxBytes));
        try
        {
            Directory.CreateDirectory(folder);
            if (File.Exists(log.Path) && new FileInfo(log.Path).Length >= log.MaxBytes)
            {
                log.Rotate();
            }
            log.OpenStream();
            string header = $"---- log opened {DateTime.Now:yyyy-MM-dd HH:mm:ss}";
            log._writer!.WriteLine(header);
            log._size += Utf8.GetByteCount(header) + 1;
            return log;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"{Platform.Product.Prefix}cannot open the log file '{log.Path}': {e.Message}");
            log.Dispose();
            return null;
        }
    }

    public void Write(LogLine line)
    {
        lock (_gate)
        {
            if (_writer is null && !TryReopen())
            {
                return;
            }
            try
            {
                string text = Debug.Format(line);
                int bytes = Utf8.GetByteCount(text) + 1;
                if (_size > 0 && _size + bytes > MaxBytes)
                {
                    CloseStream();
                    Rotate();
                    OpenStream();
                }
                _writer!.WriteLine(text);
                _size += bytes;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
            {
                Console.Error.WriteLine($"{Platform.Product.Prefix}the log file '{Path}' stopped working: {e.Message}");
                CloseStream();
                _reopenAt = Environment.TickCount64 + ReopenMilliseconds;
                _dropped = 1;
            }
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            CloseStream();
            _reopenAt = long.MaxValue;
        }
    }

    /// <summary>After a failure, opens the file again once its wait is over; says how many lines were lost.</summary>
    private bool TryReopen()
    {
        if (_reopenAt == 0 || Environment.TickCount64 < _reopenAt)
        {
            if (_reopenAt != 0)
            {
                _dropped++;
            }
            return false;
        }
        try
        {
            OpenStream();
            string header = $"---- log reopened {DateTime.Now:yyyy-MM-dd HH:mm:ss} ({_dropped} line(s) could not be written)";
            _writer!.WriteLine(header);
            _size += Utf8.GetByteCount(header) + 1;
            _reopenAt = 0;
            _dropped = 0;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            CloseStream();
            _reopenAt = Environment.TickCount64 + ReopenMilliseconds;
            _dropped++;
            return false;
        }
    }

    private void OpenStream()
    {
        _stream = new FileStream(Path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
        _writer = new StreamWriter(_stream, Utf8) { AutoFlush = true, NewLine = "\n" };
        _size = _stream.Length;
    }

    private void CloseStream()
    {
        try
        {
            _writer?.Dispose();
        }
        catch (IOException)
        {
        }
        _writer = null;
        _stream = null;
    }

    /// <summary>NAME.log.1 → .2 (the oldest dropped), NAME.log → .1.</summary>
    private void Rotate()
    {
        string oldest = Path + "." + KeptFiles;
        if (File.Exists(oldest))
        {
            File.Delete(oldest);
        }
        for (int i = KeptFiles - 1; i >= 1; i--)
        {
            string from = Path + "." + i;
            if (File.Exists(from))
            {
                File.Move(from, Path + "." + (i + 1));
            }
        }
        if (File.Exists(Path))
        {
            File.Move(Path, Path + ".1");
        }
    }
}
