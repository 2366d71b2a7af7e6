using Partsy.Engine.Storage;

namespace Partsy.Core;

/// <summary>
/// The pictures the child has built at least once, kept in the settings store under "finishedPictures" as
/// "pack/picture" keys separated by line breaks, so the items menu can mark them.
/// </summary>
public static class FinishedPictures
{
    public const string Key = "finishedPictures";

    public static bool IsFinished(string? pack, string? picture) =>
        pack is not null && picture is not null && Read().Contains(Entry(pack, picture));

    /// <summary>Marks a picture as built and writes the store at once, so the mark survives a crash.</summary>
    public static void Mark(string? pack, string? picture)
    {
        if (string.IsNullOrEmpty(pack) || string.IsNullOrEmpty(picture))
        {
            return;
        }
        var all = Read();
        if (!all.Add(Entry(pack, picture)))
        {
            return;
        }
        Prefs.SetString(Key, string.Join('\n', all.Order(StringComparer.Ordinal)));
        Prefs.Save();
    }

    private static string Entry(string pack, string picture) => pack + "/" + picture;

    private static HashSet<string> Read() =>
        new(Prefs.GetString(Key).Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries), StringComparer.Ordinal);
}
