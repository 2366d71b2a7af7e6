using System.Collections;
using Partsy.Engine.Diagnostics;
using Partsy.Engine.Net;
using Partsy.Engine.Platform;
using Partsy.Engine.Rendering;
using Partsy.Engine.Storage;
using Partsy.MoreGames.Feed;

namespace Partsy.MoreGames;

/// <summary>
/// The promo cache: the house banner and house interstitial (one image file each, its link in the settings store)
/// and the icons of the queued apps (one file per link hash). Files sit directly in the data folder and are
/// written atomically; they are read and decoded on the thread pool and turned into textures on the main thread.
/// </summary>
public static class MoreGameSave
{
    public const string keyBanner = "mg_topBanner";
    public const string keyInterstitial = "mg_interstitial";
    public const string keyMoreGame = "mg_moreGame";

    private static MoreGamesQueue? _queue;

    /// <summary>The queue, read from the settings store on first use.</summary>
    public static MoreGamesQueue MoregameImgQueue
    {
        get
        {
            if (_queue is null)
            {
                _queue = new MoreGamesQueue();
                _queue.Data.Load();
            }
            return _queue;
        }
    }

    /// <summary>The last part of the feed query: the two stored house links and the newest queued app's link.</summary>
    public static string SavedUrls
        => FeedAddress.SavedUrls(Prefs.GetString(keyBanner), Prefs.GetString(keyInterstitial), MoregameImgQueue.Data.LastUrl.url);

    /// <summary>The icon file of a link.</summary>
    public static string IconFile(string? url) => keyMoreGame + "_" + LinkHash.Of(url).ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>Stores an icon and puts its app at the front of the queue; false (logged) when the file cannot be written.</summary>
    public static bool SaveMoreGameImg(byte[] bytes, string nameApp, string url)
    {
        var name = IconFile(url);
        Debug.Log("Save img:" + Application.PersistentDataPath + "/" + name);
        if (!DataFiles.WriteAllBytesAtomic(name, bytes))
        {
            return false;
        }
        var evicted = MoregameImgQueue.Data.AddNew(nameApp, url);
        if (!evicted.IsEmpty && DataFiles.Exists(IconFile(evicted.url)))
        {
            DataFiles.Delete(IconFile(evicted.url));
        }
        return true;
    }

    /// <summary>Stores a house creative: the image file, then its link; a failure is logged and leaves no link.</summary>
    public static void SaveBanner(string key, byte[] bytes, string url)
    {
        if (!DataFiles.WriteAllBytesAtomic(key, bytes))
        {
            Debug.LogError("Err: not save banner " + key);
            Prefs.DeleteKey(key);
            return;
        }
        Prefs.SetString(key, url);
        Prefs.Save();
    }

    /// <summary>Reads a house creative; the callback gets the texture (none when missing or unreadable) and the link.</summary>
    public static IEnumerator GetBannerAsync(string key, Action<Texture?, string> callback)
    {
        var link = Prefs.GetString(key);
        Texture? texture = null;
        if (DataFiles.Exists(key))
        {
            var load = CachedImage.Start(key);
            yield return load.Wait;
            texture = load.TakeTexture();
        }
        callback(texture, link);
    }

    /// <summary>Reads a house creative at once; none and an empty link when its file does not exist.</summary>
    public static Texture? GetBanner(string key, out string url)
    {
        if (!DataFiles.Exists(key))
        {
            url = "";
            return null;
        }
        url = Prefs.GetString(key);
        var bytes = DataFiles.ReadAllBytes(key);
        return bytes is null ? null : ImageCodec.ToTexture(bytes, key);
    }

    /// <summary>
    /// Reads the icons of the queued apps, one file after the other (only the newest with
    /// <paramref name="getFirstOnly"/>); textures[i] belongs to apps[i] and is none when missing or unreadable.
    /// </summary>
    public static IEnumerator GetMoreBannersAsync(bool getFirstOnly, Action<Texture?[], Data[]> callback)
    {
        var apps = NonEmpty(MoregameImgQueue.Data.Apps, getFirstOnly ? 1 : int.MaxValue);
        var textures = new Texture?[apps.Length];
        for (int i = 0; i < apps.Length; i++)
        {
            var name = IconFile(apps[i].url);
            if (!DataFiles.Exists(name))
            {
                continue;
            }
            var load = CachedImage.Start(name);
            yield return load.Wait;
            textures[i] = load.TakeTexture();
        }
        callback(textures, apps);
    }

    /// <summary>
    /// The filled entries, in order, at most <paramref name="most"/>. A plain loop: the query's code over this struct
    /// is compiled on its first call, 25 methods in a frame of the packs menu's start.
    /// </summary>
    private static Data[] NonEmpty(Data[] all, int most)
    {
        int n = 0;
        foreach (var a in all)
        {
            n += a.IsEmpty ? 0 : 1;
        }
        var kept = new Data[Math.Min(n, most)];
        int k = 0;
        for (int i = 0; i < all.Length && k < kept.Length; i++)
        {
            if (!all[i].IsEmpty)
            {
                kept[k++] = all[i];
            }
        }
        return kept;
    }

    /// <summary>Forgets a house creative: its link, then its file.</summary>
    public static void Clear(string key)
    {
        if (Prefs.HasKey(key))
        {
            Prefs.DeleteKey(key);
            Prefs.Save();
        }
        if (DataFiles.Exists(key))
        {
            DataFiles.Delete(key);
        }
    }

    public static bool IsExist(string key) => Prefs.HasKey(key) && DataFiles.Exists(key);

    /// <summary>Forgets the queue object (a new run in the same process).</summary>
    public static void Reset()
    {
        _queue = null;
        MoreGamesQueue.ResetListeners();
    }
}
