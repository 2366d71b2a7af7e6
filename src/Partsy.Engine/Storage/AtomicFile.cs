using System.Globalization;

namespace Partsy.Engine.Storage;

/// <summary>
/// Whole-file writes that never leave a half-written file: the bytes go to a temp file in the same folder, are
/// flushed to disk, and the temp file is renamed over the target. Every write has a temp file of its own
/// (<c>FILE.~PID-N.tmp</c>), so two writers never share or delete each other's.
/// </summary>
internal static class AtomicFile
{
    public const string TempSuffix = ".tmp";
    private const string TempMark = ".~";

    private static long _serial;

    /// <summary>A temp path for one write of <paramref name="path"/>, used by no other write of any process.</summary>
    public static string NewTempPath(string path)
        => path + TempMark + Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + "-"
           + Interlocked.Increment(ref _serial).ToString(CultureInfo.InvariantCulture) + TempSuffix;

    /// <summary>Writes <paramref name="bytes"/> to <paramref name="path"/>; throws on I/O failure (the old file stays).</summary>
    public static void Write(string path, ReadOnlySpan<byte> bytes)
    {
        string? dir = Path.GetDirectoryName(path);
        if (!string.IsNullOrEmpty(dir))
        {
            Directory.CreateDirectory(dir);
        }
        string tmp = NewTempPath(path);
        try
        {
            using (var fs = new FileStream(tmp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
            }
            File.Move(tmp, path, overwrite: true);
        }
        catch
        {
            TryDelete(tmp);
            throw;
        }
    }

    /// <summary>
    /// The temp files of <paramref name="path"/> that interrupted writes left behind (and the single
    /// <c>FILE.tmp</c> of older versions). Only the holder of the data folder's lock may remove them.
    /// </summary>
    public static IEnumerable<string> LeftoversOf(string path)
    {
        string? dir = Path.GetDirectoryName(path);
        string name = Path.GetFileName(path);
        if (string.IsNullOrEmpty(dir) || !Directory.Exists(dir))
        {
            return [];
        }
        try
        {
            return Directory.GetFiles(dir, name + TempMark + "*" + TempSuffix)
                .Concat(File.Exists(path + TempSuffix) ? [path + TempSuffix] : []);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return [];
        }
    }

    /// <summary>Every temp file an interrupted write left directly in <paramref name="folder"/>.</summary>
    public static string[] LeftoversIn(string folder)
    {
        try
        {
            return Directory.Exists(folder) ? Directory.GetFiles(folder, "*" + TempMark + "*" + TempSuffix) : [];
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return [];
        }
    }

    public static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }
}
