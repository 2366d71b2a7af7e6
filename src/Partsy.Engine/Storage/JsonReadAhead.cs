using Partsy.Engine.Routines;

namespace Partsy.Engine.Storage;

/// <summary>
/// Records of one kind read and parsed on the thread pool ahead of their first use, by file: a scene on its way
/// starts them (its change waits for them), and the first use takes each, once. Kept and asked on the main thread.
/// </summary>
public sealed class JsonReadAhead<T> where T : class
{
    private readonly Dictionary<string, Task<T?>> _reading = new(StringComparer.Ordinal);

    /// <summary>Starts reading the record at a resource path, unless it is already on its way.</summary>
    public void Start(string path)
    {
        var file = FileOf(path);
        if (!_reading.ContainsKey(file))
        {
            var task = Resources.ReadJsonAhead<T>(path);
            _reading[file] = task;
            BackgroundWork.Track(task);
        }
    }

    /// <summary>
    /// True when the record at a resource path was read ahead: <paramref name="data"/> is it, or null when the file
    /// was missing or unreadable (logged), waited for if still on its way. Taken once: the next ask is false.
    /// </summary>
    public bool TryTake(string path, out T? data)
    {
        if (_reading.Remove(FileOf(path), out var ahead))
        {
            data = ahead.GetAwaiter().GetResult();
            return true;
        }
        data = null;
        return false;
    }

    /// <summary>The file a resource path names; the reads are known by it, so another assets folder reads afresh.</summary>
    public static string FileOf(string path) => Assets.FullPath(path + ".json");
}
