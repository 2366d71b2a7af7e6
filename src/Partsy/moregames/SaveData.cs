using System.Text.Json.Serialization;
using Partsy.Engine.Diagnostics;
using Partsy.Engine.Storage;

namespace Partsy.MoreGames;

/// <summary>The queue's array and its persisted form: {"apps":[{"url":…,"nameApp":…},…]}.</summary>
public sealed class SaveData
{
    public const int MAX_COUNT_URLS = 3;

    [JsonIgnore]
    public string playerPrefsName = "moreGameImgQueue";

    public Data[] apps = Empty();

    [JsonIgnore]
    public Data[] Apps => apps;

    [JsonIgnore]
    public Data LastUrl => apps.Length > 0 ? apps[0] : new Data("", "");

    /// <summary>
    /// Reads the stored queue. A text that does not parse, or that holds other than three entries, is replaced
    /// by an empty queue (logged): every other step relies on exactly three.
    /// </summary>
    public void Load()
    {
        var text = Prefs.GetString(playerPrefsName);
        if (string.IsNullOrEmpty(text))
        {
            return;
        }
        var read = Json.Parse<SaveData>(text, playerPrefsName);
        if (read?.apps is not { Length: MAX_COUNT_URLS } parsed)
        {
            Debug.LogWarning($"more games: the stored queue '{playerPrefsName}' is unreadable or not {MAX_COUNT_URLS} entries long; starting empty");
            apps = Empty();
            Save();
            return;
        }
        for (int i = 0; i < parsed.Length; i++)
        {
            parsed[i] = new Data(parsed[i].nameApp ?? "", parsed[i].url ?? "");
        }
        apps = parsed;
    }

    public void Save()
    {
        Prefs.SetString(playerPrefsName, Json.ToJson(this));
        Prefs.Save();
    }

    /// <summary>Puts the app at the front; returns the entry that fell off the end (empty when none did).</summary>
    public Data AddNew(string nameApp, string url)
    {
        int found = Array.FindIndex(apps, a => string.Equals(a.url, url, StringComparison.Ordinal));
        if (found == 0)
        {
            return new Data("", "");
        }
        var evicted = new Data("", "");
        int from = found > 0 ? found : apps.Length - 1;
        if (found < 0)
        {
            evicted = apps[^1];
        }
        for (int i = from; i > 0; i--)
        {
            apps[i] = apps[i - 1];
        }
        apps[0] = new Data(nameApp, url);
        Save();
        MoreGamesQueue.Raise(apps[0]);
        return evicted;
    }

    private static Data[] Empty()
    {
        var a = new Data[MAX_COUNT_URLS];
        for (int i = 0; i < a.Length; i++)
        {
            a[i] = new Data("", "");
        }
        return a;
    }
}
