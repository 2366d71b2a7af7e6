using System.Collections;
using System.Numerics;
using Partsy.Core;
using Partsy.Engine.Diagnostics;
using Partsy.Engine.Platform;
using Partsy.Engine.Rendering;
using Partsy.Engine.Routines;
using Partsy.Engine.Scene;
using Partsy.Engine.UI;

namespace Partsy.Ads;

/// <summary>
/// The house interstitial: a full-screen creative with a link and a close button that shows after a delay of real
/// time. Game time stands still and the sound is quiet while it is open.
/// </summary>
public sealed class interstitialBannerController : Behaviour
{
    public const string InterstitialTag = "InterstitialBanner";

    public Sprite? texture;
    public string url = "";

    /// <summary>Seconds of real time before the close button shows.</summary>
    public int waitShowCloseBtn = 3;

    public bool soundsOn;
    public GameObject? closeBtn;
    public Image? image;
    public imageLocalize[] _imagesLocalize = [];
    public Sprite? defaultImg;
    public string defaultUrlAndroid = "";
    public string defaultUrlIOS = "";

    /// <summary>The small "Ad" mark over creatives that do not carry one of their own.</summary>
    public GameObject? adMark;

    private bool _playing;
    private bool _closing;

    /// <summary>The house interstitial open now, if any.</summary>
    public static interstitialBannerController? Current { get; private set; }

    /// <summary>True once the close button shows (autoplay and tests look for it).</summary>
    public bool CloseShown => closeBtn is not null && closeBtn.ActiveSelf;

    /// <summary>The default creative of the system language, with the default link.</summary>
    public void ini()
    {
        url = defaultUrlAndroid;
        texture = getDefaultImg();
        adMark?.SetActive(false);
        PlayInterstitial();
    }

    /// <summary>The given creative and link; nothing happens without a creative.</summary>
    public void ini(Sprite? texture, string? url)
    {
        if (texture is null)
        {
            return;
        }
        this.texture = texture;
        this.url = url ?? "";
        adMark?.SetActive(true);
        PlayInterstitial();
    }

    public Sprite? getDefaultImg()
    {
        var language = SystemInfo.Language;
        foreach (var entry in _imagesLocalize)
        {
            if (Array.IndexOf(entry._language, language) >= 0)
            {
                return entry.img;
            }
        }
        return defaultImg;
    }

    public string getDefaultUrl() => defaultUrlAndroid;

    public void PlayInterstitial()
    {
        AdsController.HideBanner();
        soundsOn = AdPause.Begin();
        _playing = true;
        Current = this;
        GameCounters.Add("house_interstitials_opened");
        // The bench's road check tells a window still open when the run ended from one left open.
        GameCounters.Set("house_interstitial_last_opened_frame", Engine.Timing.Time.FrameCount);
        Debug.Log("ads: house interstitial open");
        StartCoroutine(WaitCloseButton());
    }

    private IEnumerator WaitCloseButton()
    {
        yield return new WaitForSecondsRealtime(waitShowCloseBtn);
        Debug.LogError("waitPLay");
        showCloseBtn();
    }

    protected override void Start()
    {
        // A window that was given no creative would only cover the game: it goes at once.
        if (!_playing)
        {
            Destroy(GameObject);
            return;
        }
        Engine.Timing.Time.TimeScale = 0;
        if (image is not null)
        {
            image.Sprite = texture;
        }
        if (GameObject.FindWithTag(bannerController.BannerTag)?.GetComponent<bannerController>() is { } placement)
        {
            placement.show(false);
        }
        FitImage();
    }

    /// <summary>The creative fills the screen in one dimension and keeps its proportions, also after a resize.</summary>
    protected override void Update() => FitImage();

    private void FitImage()
    {
        if (image is not null)
        {
            SceneBuilders.AdWindowLayout.FitCreative(image, texture);
        }
    }

    public void showCloseBtn() => closeBtn?.SetActive(true);

    /// <summary>A tap on the creative: the close button shows at once and the link opens.</summary>
    public void click()
    {
        showCloseBtn();
        AdLinks.Open(url);
    }

    /// <summary>The close button: the banner decision runs again, then the window goes.</summary>
    public void Destroy()
    {
        if (_closing)
        {
            return;
        }
        _closing = true;
        AdsController.ShowBanner();
        Destroy(GameObject);
    }

    protected override void OnDestroy()
    {
        if (Current == this)
        {
            Current = null;
        }
        if (!_playing)
        {
            return;
        }
        AdPause.End(soundsOn);
        GameCounters.Add("house_interstitials_closed");
        Debug.Log("ads: house interstitial closed");
    }

    /// <summary>Forgets the open one (a new run).</summary>
    internal static void Reset() => Current = null;
}
