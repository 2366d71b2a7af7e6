using Partsy.Engine.Diagnostics;

namespace Partsy.Core;

/// <summary>
/// Cleans the data asset as it is loaded: a picture whose template cannot be played, a picture named twice or
/// without a name, and a pack without a name, named twice or left without pictures are taken out, each with a log
/// line naming the file, so the menus never offer what cannot be played.
/// </summary>
public static class DataCheck
{
    /// <summary>
    /// Removes what cannot be played from <paramref name="data"/>; <paramref name="pictureProblem"/> tells why a
    /// picture (pack key, picture key) cannot be played, or null when it can. Returns how many entries were removed.
    /// </summary>
    public static int Clean(Data data, string source, Func<string, string, string?> pictureProblem)
    {
        int removed = 0;
        var packs = new List<PackData>(data._packDatas.Length);
        var packIds = new HashSet<string>(StringComparer.Ordinal);
        foreach (var pack in data._packDatas)
        {
            if (pack is null || string.IsNullOrWhiteSpace(pack.PackId) || !packIds.Add(pack.PackId))
            {
                Debug.LogError($"data: a pack in '{source}' is left out: " + (pack is null || string.IsNullOrWhiteSpace(pack.PackId)
                    ? "it has no name" : $"the name '{pack.PackId}' is used twice"));
                removed++;
                continue;
            }
            var items = new List<ItemsData>(pack._items.Length);
            var names = new HashSet<string>(StringComparer.Ordinal);
            foreach (var item in pack._items)
            {
                string? problem = item is null || string.IsNullOrWhiteSpace(item.name) ? "it has no name"
                    : !names.Add(item.name) ? "its name is used twice"
                    : pictureProblem(pack.PackId, item.name);
                if (problem is null)
                {
                    items.Add(item!);
                    continue;
                }
                Debug.LogError($"data: picture '{Gameplay.ItemTemplates.PathOf(pack.PackId, item?.name ?? "")}.json' of pack "
                               + $"'{pack.PackId}' is left out: {problem}");
                removed++;
            }
            if (items.Count == 0)
            {
                Debug.LogError($"data: pack '{pack.PackId}' in '{source}' is left out: it has no pictures that can be played");
                removed++;
                continue;
            }
            pack._items = [.. items];
            packs.Add(pack);
        }
        if (packs.Count == 0)
        {
            Debug.LogError($"data: '{source}' has no packs that can be played; the menus stay empty");
        }
        data._packDatas = [.. packs];
        return removed;
    }

    /// <summary>
    /// Finds, on the thread pool, the pictures of <paramref name="data"/> that cannot be played: (pack key, picture
    /// key) → why. The task reads the keys as they are when it runs (only <see cref="Clean"/> changes them, and not
    /// before the answer is taken out, on the main thread).
    /// </summary>
    public static Task<Dictionary<(string, string), string>> CheckPicturesAhead(Data data, Func<string, string, string?> pictureProblem)
    {
        // The list of pictures is walked on the thread pool too: the main thread only reads the data meanwhile. (Made
        // on the main thread, a list of key pairs cost it 60-70 ms at start: code compiled for those pairs.)
        var task = Task.Run(() =>
        {
            var bad = new Dictionary<(string, string), string>();
            foreach (var pack in data._packDatas)
            {
                foreach (var item in pack._items)
                {
                    if (pictureProblem(pack.PackId, item.name) is { } problem)
                    {
                        bad[(pack.PackId, item.name)] = problem;
                    }
                }
            }
            return bad;
        });
        Engine.Routines.BackgroundWork.Track(task);
        return task;
    }
}
