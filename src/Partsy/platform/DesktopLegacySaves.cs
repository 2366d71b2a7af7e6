using System.Globalization;
using System.Text;
using Partsy.Engine.Storage;

namespace Partsy.Platform;

/// <summary>
/// The legacy-save plug-in on the desktop, reading from the data folder:
/// <list type="bullet">
/// <item>"LoadCocosSave": the previous generation's save file <see cref="SaveFileName"/>, a UTF-8 text of car records
/// "model/date won/wheel picture/door picture/hood picture/body picture" separated by "|" (line breaks separate
/// records as well). The file is only read, never changed.</item>
/// <item>"GetInstallDate": the date of the game's first run on this machine, kept in <see cref="InstallDateFileName"/>;
/// the first call writes it, later calls read it back.</item>
/// <item>"GetLog": what the two did since the last call.</item>
/// </list>
/// </summary>
public sealed class DesktopLegacySaves : ILegacySavePlugin
{
    public const string SaveFileName = "cocos-saves.txt";
    public const string InstallDateFileName = "install-date.txt";
    public const string DateFormat = "dd.MM.yyyy HH:mm:ss";

    /// <summary>A save file larger than this is not a save of the previous generation and is not read.</summary>
    public const long MaxSaveBytes = 1 << 20;

    private static readonly char[] RecordBreaks = ['|', '\r', '\n'];
    private readonly StringBuilder _log = new();
    private readonly Func<DateTime> _now;

    public DesktopLegacySaves(Func<DateTime>? now = null) => _now = now ?? (static () => DateTime.Now);

    public static string Format(DateTime time) => time.ToString(DateFormat, CultureInfo.InvariantCulture);

    public string? LoadCocosSave()
    {
        var path = DataFiles.PathOf(SaveFileName);
        if (path is null || !File.Exists(path))
        {
            Note($"no previous save '{SaveFileName}' in '{DataFolder.Path}'");
            return "";
        }
        long size;
        try
        {
            size = new FileInfo(path).Length;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Note($"cannot read '{path}': {e.Message}");
            return "";
        }
        if (size > MaxSaveBytes)
        {
            Note($"'{path}' holds {size} bytes, more than a save ever did; not read");
            return "";
        }
        var bytes = DataFiles.ReadAllBytes(SaveFileName);
        if (bytes is null)
        {
            Note($"cannot read '{path}'");
            return "";
        }
        var records = Records(new UTF8Encoding(false).GetString(bytes).TrimStart('\uFEFF'));
        Note($"read {records.Length} record(s) from '{path}'");
        return string.Join('|', records);
    }

    /// <summary>The records of a save text, trimmed, empty ones left out.</summary>
    private static string[] Records(string text)
        => text.Split(RecordBreaks, StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries);

    public string? GetInstallDate()
    {
        if (DataFiles.Exists(InstallDateFileName) && DataFiles.ReadAllBytes(InstallDateFileName) is { } bytes)
        {
            var text = Encoding.UTF8.GetString(bytes).Trim();
            if (DateTime.TryParseExact(text, DateFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out _))
            {
                Note($"install date {text}");
                return text;
            }
            Note($"'{InstallDateFileName}' holds no date ('{Cut(text)}'); recording this run as the first");
        }
        var now = Format(_now());
        Note(DataFiles.WriteAllBytesAtomic(InstallDateFileName, Encoding.UTF8.GetBytes(now + "\n"))
            ? $"first run: install date {now} recorded"
            : $"install date {now} could not be recorded");
        return now;
    }

    public string? GetLog()
    {
        var text = _log.ToString();
        _log.Clear();
        return text;
    }

    private void Note(string line)
    {
        if (_log.Length > 0)
        {
            _log.Append('\n');
        }
        _log.Append("legacy saves: ").Append(line);
    }

    private static string Cut(string text) => text.Length <= 40 ? text : text[..40] + "…";
}
