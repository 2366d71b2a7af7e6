using System.Text.Json.Serialization;
using Partsy.Engine.Diagnostics;
using Partsy.Engine.Hosting;
using Partsy.Engine.Rendering;
using Partsy.Engine.Storage;

namespace Partsy.MoreGames;

/// <summary>
/// The link table asset "UrlsConf": this game's store links, the app's name key, the share text key and the share
/// picture (a sprite resource path in the file, loaded when read).
/// </summary>
public sealed class UrlsAsset
{
    public const string PathResourcesConfigUrls = "UrlsConf";

    [JsonPropertyName("urls")]
    public URl[] _urls { get; set; } = [];

    public string nameAppKey { get; set; } = "";

    public string shareText { get; set; } = "";

    /// <summary>Resource path of the share picture.</summary>
    [JsonPropertyName("shareImg")]
    public string _shareImg { get; set; } = "";

    private Urls? _table;
    private Sprite? _shareSprite;
    private bool _shareLoaded;

    [JsonIgnore]
    public Urls Urls => _table ??= new Urls { All = _urls };

    [JsonIgnore]
    public string NameApp
    {
        get => nameAppKey;
        set => nameAppKey = value;
    }

    [JsonIgnore]
    public string ShareKey
    {
        get => shareText;
        set => shareText = value;
    }

    /// <summary>The share picture; null (logged once by the loader) when the path names no sprite.</summary>
    [JsonIgnore]
    public Sprite? ShareImg
    {
        get
        {
            if (!_shareLoaded)
            {
                _shareLoaded = true;
                _shareSprite = string.IsNullOrEmpty(_shareImg) ? null : Resources.LoadSprite(_shareImg);
            }
            return _shareSprite;
        }
        set
        {
            _shareSprite = value;
            _shareLoaded = true;
        }
    }

    /// <summary>
    /// Reads the table once on the thread pool at start and drops it: the reader's code for its records is compiled
    /// there, so the first read where the links are used (Rate us, a share) does not compile it in that frame.
    /// </summary>
    [RuntimeInitialize(InitializeTime.BeforeSceneLoad, ThreadPool = true)]
    public static void ReadOnceAhead() => _ = Resources.ReadJsonAhead<UrlsAsset>(PathResourcesConfigUrls);

    /// <summary>Loads the asset anew on every read; null (logged) when it is missing or unreadable.</summary>
    public static UrlsAsset? LoadAsset
    {
        get
        {
            var asset = Resources.Exists(PathResourcesConfigUrls) ? Resources.LoadJson<UrlsAsset>(PathResourcesConfigUrls) : null;
            if (asset is null)
            {
                Debug.LogError("Obj not Found!");
            }
            return asset;
        }
    }
}
