using Partsy.Engine.Diagnostics;
using Partsy.Engine.Storage;

namespace Partsy.Gameplay;

/// <summary>
/// The picture templates read so far, by full path: each file is read once, ahead on the thread pool when the
/// scene is on its way, or at once when it is asked for first.
/// </summary>
public static class TemplateReadAhead
{
    private static readonly Dictionary<string, ItemTemplateData> ReadFiles = new(StringComparer.Ordinal);
    private static readonly JsonReadAhead<ItemTemplateData> Reading = new();

    /// <summary>Starts reading the template at a resource path on the thread pool, unless it is read or on its way.</summary>
    public static void Prefetch(string path)
    {
        if (!ReadFiles.ContainsKey(JsonReadAhead<ItemTemplateData>.FileOf(path)))
        {
            Reading.Start(path);
        }
    }

    /// <summary>The template at a resource path, or null (with a log line) when it is missing or unusable.</summary>
    public static ItemTemplateData? Read(string path)
    {
        var file = JsonReadAhead<ItemTemplateData>.FileOf(path);
        if (ReadFiles.TryGetValue(file, out var known))
        {
            return known;
        }
        if (Reading.TryTake(path, out var fetched) && fetched is not null)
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
