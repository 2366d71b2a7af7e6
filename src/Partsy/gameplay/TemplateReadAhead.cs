using Partsy.Engine.Diagnostics;
using Partsy.Engine.Routines;
using Partsy.Engine.Storage;

namespace Partsy.Gameplay;

/// <summary>
/// The picture templates read so far, by full path: each file is read once, ahead on the thread pool when the
/// scene is on its way, or at once when it is asked for first.
/// </summary>
public static class TemplateReadAhead
{
    private static readonly Dictionary<string, ItemTemplateData> ReadFiles = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, Task<ItemTemplateData?>> Reading = new(StringComparer.Ordinal);

    /// <summary>Starts reading the template at a resource path on the thread pool, unless it is read or on its way.</summary>
    public static void Prefetch(string path)
    {
        var file = Assets.FullPath(path + ".json");
        if (ReadFiles.ContainsKey(file) || Reading.ContainsKey(file))
        {
            return;
        }
        var task = Task.Run(() =>
        {
            try
            {
                return File.Exists(file) ? Json.Parse<ItemTemplateData>(File.ReadAllText(file), path) : null;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return null;
            }
        });
        Reading[file] = task;
        BackgroundWork.Track(task);
    }

    /// <summary>The template at a resource path, or null (with a log line) when it is missing or unusable.</summary>
    public static ItemTemplateData? Read(string path)
    {
        var file = Assets.FullPath(path + ".json");
        if (ReadFiles.TryGetValue(file, out var known))
        {
            return known;
        }
        if (Reading.Remove(file, out var ahead) && ahead.GetAwaiter().GetResult() is { } fetched)
        {
            ReadFiles[file] = fetched;
            return fetched;
        }
        if (!Resources.Exists(path))
        {
            Debug.LogError($"picture '{path}' does not exist");
            return null;
        }
        var data = Resources.LoadJson<ItemTemplateData>(path);
        if (data is not null)
        {
            ReadFiles[file] = data;
        }
        return data;
    }
}
