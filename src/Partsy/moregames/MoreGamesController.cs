using System.Collections;
using Partsy.Ads;
using Partsy.Engine.Diagnostics;
using Partsy.Engine.Hosting;
using Partsy.Engine.Net;
using Partsy.Engine.Platform;
using Partsy.Engine.Rendering;
using Partsy.Engine.Routines;
using Partsy.Engine.Scene;
using Partsy.MoreGames.Feed;

namespace Partsy.MoreGames;

/// <summary>
/// The cross-promotion feed's holder: the creatives it publishes for the more-games controls, the house banner and
/// the house interstitial. State is static and lasts for the process. At start it restores the cached house
/// creatives, then asks the feed once; the answer is read and decoded on the thread pool and applied a step a frame.
/// </summary>
public sealed class MoreGamesController : Behaviour
{
    public const string ObjectName = "MoreGamesController";

    /// <summary>Seconds of game time between two looks at the network while there is none.</summary>
    public const float OfflinePollSeconds = 60;

    /// <summary>True once a feed answer has been parsed in this process.</summary>
    public static bool IsLoaded { get; set; }

    /// <summary>Icon of the promoted app.</summary>
    public static Sprite? Sprite { get; set; }

    /// <summary>Link of the promoted app.</summary>
    public static string? URL { get; set; }

    /// <summary>House banner image; setting it raises <see cref="OnLoadBanner"/>.</summary>
    public static Texture? ourBanner
    {
        get => _ourBanner;
        set
        {
            _ourBanner = value;
            OnLoadBanner?.Invoke(value);
        }
    }

    private static Texture? _ourBanner;

    public static string? ourBanerUrl { get; set; }

    public static Sprite? ourInterstitial { get; set; }

    public static string? ourinterstitialUrl { get; set; }

    public static event Action<Texture?>? OnLoadBanner;

    /// <summary>The platform value of the query.</summary>
    public static string OsValue => Application.Platform;

    /// <summary>The holder object of this process, once <see cref="Init"/> has run.</summary>
    public static GameObject? Holder { get; private set; }

    /// <summary>True once <see cref="Load"/> has ended, whatever its outcome.</summary>
    public static bool LoadEnded { get; private set; }

    [RuntimeInitialize(InitializeTime.AfterSceneLoad)]
    public static void Init()
    {
        Holder = new GameObject(ObjectName);
        GameObject.DontDestroyOnLoad(Holder);
        Holder.AddComponent<MoreGamesController>();
    }

    /// <summary>Forgets every creative of the feed and of the cache (a new run in the same process).</summary>
    public static void Reset()
    {
        IsLoaded = false;
        LoadEnded = false;
        Sprite = null;
        URL = null;
        _ourBanner = null;
        ourBanerUrl = null;
        ourInterstitial = null;
        ourinterstitialUrl = null;
        Holder = null;
        MoreGameSave.Reset();
    }

    protected override void Start() => StartCoroutine(WaitMOreGamefromMemory(() => StartCoroutine(Load())));

    /// <summary>Restores the cached house banner and house interstitial, then runs <paramref name="callback"/>.</summary>
    public IEnumerator WaitMOreGamefromMemory(Action callback)
    {
        yield return WaitForFixedUpdate.Instance;
        yield return MoreGameSave.GetBannerAsync(MoreGameSave.keyBanner, (texture, url) =>
        {
            if (texture is not null)
            {
                ourBanerUrl = url;
                ourBanner = texture;
            }
            else
            {
                MoreGameSave.Clear(MoreGameSave.keyBanner);
            }
        });
        yield return MoreGameSave.GetBannerAsync(MoreGameSave.keyInterstitial, (texture, url) =>
        {
            if (texture is not null)
            {
                ourInterstitial = Engine.Rendering.Sprite.Create(texture);
                ourinterstitialUrl = url;
            }
            else
            {
                MoreGameSave.Clear(MoreGameSave.keyInterstitial);
            }
        });
        callback();
    }

    /// <summary>Asks the feed once and applies its answer; a failure or a time-out ends it with one log line.</summary>
    public IEnumerator Load()
    {
        try
        {
            Debug.Log("StartLoad");
            var settings = MoreGamesSettings.Current;
            var address = FeedAddress.Build(settings.Host, Application.Identifier, OsValue,
                FeedAddress.LanguageValue(SystemInfo.Language), MoreGameSave.SavedUrls);
            if (address is null)
            {
                Debug.LogWarning($"more games: the feed host '{settings.Host}' is not a host name; the feed is not asked");
                yield break;
            }
            var limits = FeedLimits.From(settings);
            var request = WebRequest.Get(address, TimeSpan.FromSeconds(Math.Max(0.1f, settings.TimeoutSeconds)), limits.MaxAnswerBytes);
            // A loopback feed needs no network; any other waits for one, looking again every minute of game time.
            bool needsNetwork = !FeedAddress.IsLoopback(new Uri(address).Host);
            while (needsNetwork && !SystemInfo.IsNetworkReachable)
            {
                yield return new WaitForSeconds(OfflinePollSeconds);
            }
            yield return request;
            if (!request.IsSuccess)
            {
                Debug.Log($"MoreGame request: failed ({request.Error})");
                yield break;
            }
            var text = request.Text;
            Debug.Log("MoreGame request: " + (text == "no" ? "not loaded" : "loaded"));
            if (string.IsNullOrEmpty(text) || text == "no")
            {
                yield break;
            }
            var reading = Task.Run(() => FeedAnswer.Read(text, limits));
            BackgroundWork.Track(reading);
            yield return new WaitUntil(() => reading.IsCompleted);
            yield return Apply(reading.Result);
        }
        finally
        {
            LoadEnded = true;
        }
    }

    /// <summary>Publishes and caches what the answer carries, one creative a frame, up to its first bad value.</summary>
    private static IEnumerator Apply(FeedAnswer answer)
    {
        foreach (var dropped in answer.DroppedLinks)
        {
            Debug.LogWarning($"more games: the feed's {dropped} is not an http or https link; dropped");
        }
        if (answer.FailedStep == FeedStep.Document)
        {
            LogRefusal(answer);
            yield break;
        }
        if (answer.Frequency is int v)
        {
            Debug.LogError("interstDelay :" + v);
            AdsController.setDelayBetweenInterestitial(FeedAnswer.SpacingSeconds(v));
        }
        if (answer.FailedStep is FeedStep.Frequency or FeedStep.Name or FeedStep.Icon)
        {
            LogRefusal(answer);
            yield break;
        }
        if (answer.Icon is { } icon)
        {
            Sprite = Engine.Rendering.Sprite.Create(ImageCodec.CreateTexture(icon.Pixels, FeedAnswer.KeyImage));
            if (icon.Url is not null)
            {
                URL = icon.Url;
                if (!MoreGameSave.SaveMoreGameImg(icon.Bytes, answer.NameApp, icon.Url))
                {
                    yield break;
                }
            }
            yield return null;
        }
        if (answer.FailedStep == FeedStep.Banner)
        {
            LogRefusal(answer);
            yield break;
        }
        if (answer.Banner is { } banner)
        {
            PublishHouse(banner, MoreGameSave.keyBanner, t => ourBanner = t, url => ourBanerUrl = url);
            yield return null;
        }
        if (answer.FailedStep == FeedStep.Interstitial)
        {
            LogRefusal(answer);
            yield break;
        }
        if (answer.Interstitial is { } inter)
        {
            PublishHouse(inter, MoreGameSave.keyInterstitial, t => ourInterstitial = Engine.Rendering.Sprite.Create(t), url => ourinterstitialUrl = url);
        }
        IsLoaded = true;
    }

    /// <summary>Shows a house creative in this process; with its link it is also cached for the next launch.</summary>
    private static void PublishHouse(FedImage image, string cacheKey, Action<Texture> show, Action<string> setLink)
    {
        show(ImageCodec.CreateTexture(image.Pixels, cacheKey));
        if (image.Url is not null)
        {
            setLink(image.Url);
            MoreGameSave.SaveBanner(cacheKey, image.Bytes, image.Url);
        }
    }

    private static void LogRefusal(FeedAnswer answer) => Debug.LogError($"more games: the feed's answer is refused: {answer.Failure}");
}
