using System.Numerics;
using Partsy.Core;
using Partsy.Engine.Diagnostics;
using Partsy.Engine.Maths;
using Partsy.Engine.Platform;
using Partsy.Engine.Rendering;
using Partsy.Engine.Scene;
using Partsy.Engine.UI;

namespace Partsy.Ads;

/// <summary>
/// The banner placement of a scene: it reserves the banner strip at the top of the screen and gives the strip's size
/// in screen pixels, canvas units, world units and the network's density-independent units, whether or not a banner
/// is shown. When the ad pacing asks, it draws the house banner in the strip and opens its link when tapped.
/// </summary>
public sealed class bannerController : Behaviour, IOverlayGui
{
    public const string BannerTag = "banner";

    public static bannerController? instance { get; private set; }

    public int _widthAdmob = 320;
    public int _heightAdmob = 50;
    public RectTransform? _sizeBanner;
    public RectTransform? _sizePlaceBanner;
    public Rect world;

    /// <summary>How the house banner picture is fitted: true keeps the strip width, false keeps the strip height.</summary>
    public bool dependOnWidth = true;

    public Sprite? defaultSpriet;
    public Sprite? defaultEngSprite;
    public string defaultUrlAndoid = "";
    public string defaultUrlIOS = "";

    /// <summary>The small "Ad" mark drawn on creatives that do not carry one of their own.</summary>
    public Sprite? adMark;

    public Texture? texture;
    public string url = "";
    public bool showBanner;
    public Rect rect;
    private bool _needsMark;

    /// <summary>The density factor of the screen.</summary>
    public static int D => BannerDensity.Factor(SystemInfo.Dpi);

    private static int ScreenWidth => Graphics.Backend.ScreenWidth;
    private static int ScreenHeight => Graphics.Backend.ScreenHeight;

    protected override void Awake()
    {
        instance = this;
        _sizePlaceBanner = Transform as RectTransform;
        if (_sizeBanner is not null)
        {
            _sizeBanner.SizeDelta = AdmobBannerScreenSize();
        }
    }

    /// <summary>The placement's first run asks for the banner decision unless a window is open or the picture forbids it.</summary>
    protected override void Start()
    {
        if (WindowController.CanOpenWindow() && !GameController.PlayerData.ForbidBannerPack)
        {
            AdsController.ShowBanner();
        }
    }

    /// <summary>Prepares the house banner: the given picture and link, or the language default of both.</summary>
    public void ini(Texture? texture, string? url)
    {
        if (texture is null || string.IsNullOrEmpty(url))
        {
            this.url = defaultUrlAndoid;
            this.texture = getSprite()?.Texture;
            _needsMark = false;
        }
        else
        {
            this.url = url;
            this.texture = texture;
            _needsMark = true;
        }
        if (this.texture is null)
        {
            return;
        }
        rect = Fit(GetScreenSize(), this.texture.Width, this.texture.Height, dependOnWidth);
        showBanner = true;
    }

    /// <summary>The picture's rectangle in the strip: the strip's width kept, or its height kept and centred.</summary>
    public static Rect Fit(Rect strip, float pictureWidth, float pictureHeight, bool dependOnWidth)
    {
        if (dependOnWidth)
        {
            return new Rect(strip.X, strip.Y, strip.Width, strip.Width / (pictureWidth / pictureHeight));
        }
        float width = strip.Height / (pictureHeight / pictureWidth);
        return new Rect(strip.X + (strip.Width - width) / 2, strip.Y, width, strip.Height);
    }

    public void show(bool val) => showBanner = val;

    public bool isShow() => showBanner;

    /// <summary>The default house banner of the system language's group.</summary>
    public Sprite? getSprite() => SystemInfo.LanguageGroup == LanguageGroup.Russian ? defaultSpriet : defaultEngSprite;

    public void OnOverlayGui(Overlay gui)
    {
        // No banner while a window (the parental gate among them) is open over the scene.
        if (texture is null || !showBanner || !WindowController.CanOpenWindow())
        {
            return;
        }
        gui.DrawTexture(texture, rect);
        if (_needsMark && adMark?.Texture is { } mark)
        {
            float h = MathF.Max(12, rect.Height * 0.28f);
            gui.DrawTexture(mark, new Rect(rect.X + 4, rect.Y + 4, h * mark.Width / mark.Height, h));
        }
        if (gui.Button(rect))
        {
            Debug.Log("ads: house banner tapped");
            AdLinks.Open(url);
        }
    }

    protected override void OnDestroy()
    {
        if (instance == this)
        {
            instance = null;
        }
    }

    /// <summary>The strip in screen pixels from the top-left: centred at the top edge.</summary>
    public Rect GetScreenSize() => ScreenRect(ScreenWidth, D, _widthAdmob, _heightAdmob);

    public static Rect ScreenRect(int screenWidth, int d, int widthAdmob, int heightAdmob)
        => new(screenWidth / 2 - d * widthAdmob / 2f, 0, d * widthAdmob, d * heightAdmob);

    /// <summary>The strip's size in canvas units of the placement's root canvas.</summary>
    public Vector2 AdmobBannerScreenSize()
    {
        float k = ScreenHeight / ReferenceHeight();
        int d = D;
        return new Vector2(d * _widthAdmob, d * _heightAdmob) / k;
    }

    /// <summary>The strip in world units, hanging below the placement's position and centred on it.</summary>
    public Rect AdmobBannerWorldSize()
    {
        var s = AdmobBannerScreenSize() / 100f;
        var p = WorldPosition();
        world = new Rect(p.X - s.X / 2, p.Y - s.Y, s.X, s.Y);
        return world;
    }

    /// <summary>The placement's own element in world units, from its lower-left to its upper-right corner.</summary>
    public Rect MoreGameWorldSize()
    {
        if (Transform is not RectTransform rt)
        {
            var p = WorldPosition();
            return new Rect(p.X, p.Y, 0, 0);
        }
        Span<Vector2> c = stackalloc Vector2[4];
        rt.GetScreenCorners(c);
        var a = ToWorld(c[0]);
        var b = ToWorld(c[2]);
        return Rect.MinMax(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y));
    }

    /// <summary>The strip's position and the network banner's size in density-independent units.</summary>
    public AdBanner GetSize()
    {
        var r = GetScreenSize();
        float f = ScreenHeight / ReferenceHeight();
        int x = pixelsToBannerSize((int)(r.X * f));
        int y = pixelsToBannerSize((int)(r.Y * f));
        int w = pixelsToBannerSize((int)(r.Width * f));
        int h = Math.Abs(pixelsToBannerSize((int)(r.Height * f)));
        return new AdBanner(x, y, new AdSize(w, h));
    }

    public static int pixelsToBannerSize(int size) => PixelsToBannerSize(size, D);

    public static int PixelsToBannerSize(int size, int d) => d switch
    {
        0 => 0,
        -1 => -size,
        _ => size / d,
    };

    public static int bannerSizeToPixels(int size) => size * D;

    public RectTransform? GetGlobalSizePlace() => _sizePlaceBanner;

    /// <summary>The reference height of the canvas scaler at the root of the placement's hierarchy (1080 without one).</summary>
    private float ReferenceHeight()
    {
        var scaler = Transform.Root.GameObject.GetComponent<CanvasScaler>();
        float h = scaler?.ReferenceResolution.Y ?? 1080f;
        return h > 0 ? h : 1080f;
    }

    /// <summary>Where the placement shows in the world: its pivot on the screen, through the main camera.</summary>
    private Vector3 WorldPosition()
    {
        if (Transform is RectTransform rt && rt.RootCanvas is not null)
        {
            return ToWorld(rt.LocalToScreen(Vector2.Zero));
        }
        return Transform.Position;
    }

    private static Vector3 ToWorld(Vector2 screen) => Camera.Main?.ScreenToWorldPoint(screen) ?? new Vector3(screen, 0);

    internal static void Reset() => instance = null;
}
