using System.Numerics;
using Partsy.Audio;
using Partsy.Engine.Audio;
using Partsy.Engine.Maths;
using Partsy.Engine.Rendering;
using Partsy.Engine.Scene;
using Partsy.Engine.Storage;
using Partsy.Engine.UI;
using Partsy.Menus;

namespace Partsy.SceneBuilders;

/// <summary>The pieces both menus are laid out from: the carousel, its entries, its arrows, tiled strips and the music.</summary>
public static class MenuKit
{
    /// <summary>Pixels per world unit of every sprite the art build writes.</summary>
    public const float ArtPixelsPerUnit = 128f;

    /// <summary>Gap between carousel entries, canvas units.</summary>
    public const float EntryGap = 90f;

    /// <summary>Throw decay and snap rate of the menu carousels.</summary>
    public const float Fading = 2.6f;

    public const string MusicPath = "Sounds/Music/lullaby";

    public const string ArrowLeft = "Sprites/UI/arrow-left";
    public const string ArrowRight = "Sprites/UI/arrow-right";
    public const string Shadow = "Sprites/UI/shadow";

    private static readonly Dictionary<string, Sprite> Sprites = new(StringComparer.Ordinal);
    private static IRenderBackend? _spritesBackend;
    private static AudioClip? _music;
    private static IAudioBackend? _musicBackend;

    /// <summary>
    /// A menu sprite by resource path, kept for the next visit: the menus are entered again and again, and reading
    /// a sprite's settings file anew each time would slow every scene change.
    /// </summary>
    public static Sprite? Sprite(string path)
    {
        if (!ReferenceEquals(_spritesBackend, Graphics.Backend))
        {
            Sprites.Clear();
            _spritesBackend = Graphics.Backend;
        }
        if (Sprites.TryGetValue(path, out var kept) && !kept.Texture.Released)
        {
            Resources.MarkUsed(kept.Texture);
            return kept;
        }
        var loaded = Resources.LoadSprite(path);
        if (loaded is not null)
        {
            Sprites[path] = loaded;
        }
        return loaded;
    }

    /// <summary>Starts decoding the pictures not kept yet, all at once on the thread pool, before they are loaded one by one.</summary>
    public static void Prefetch(params string[] paths)
    {
        foreach (var p in paths)
        {
            if (!Sprites.TryGetValue(p, out var kept) || kept.Texture.Released || !ReferenceEquals(_spritesBackend, Graphics.Backend))
            {
                Resources.Prefetch(p);
            }
        }
    }

    /// <summary>
    /// The multiplier that shows a sprite of <paramref name="pixels"/> pixels as <paramref name="size"/> canvas units
    /// (at the art's pixels per unit and the canvas's 100 reference pixels per unit).
    /// </summary>
    public static float PixelsPerUnitFor(float pixels, float size) => 100f * pixels / (ArtPixelsPerUnit * size);

    /// <summary>
    /// A full-screen carousel resting on an entry. It takes drags over the whole screen through an invisible
    /// raycast image; its entries are anchored and pivoted at its centre.
    /// </summary>
    public static UnlimitedScroll Carousel(Transform parent, float yOffset = 0)
    {
        var rt = UiKit.Fill("Carousel", parent);
        rt.AnchoredPosition = new Vector2(0, yOffset);
        UiKit.Image(rt, null, Color.Clear, raycast: true);
        var scroll = rt.GameObject.AddComponent<UnlimitedScroll>();
        scroll.offsetElements = EntryGap;
        scroll.stayOnIndex = true;
        scroll.fadingPover = Fading;
        return scroll;
    }

    /// <summary>
    /// Left and right step buttons under the centred entry, clear of the side entries on any screen shape; the
    /// carousel's Init binds them to its steps.
    /// </summary>
    public static void Arrows(Transform parent, UnlimitedScroll scroll, float size = 170f, float apart = 330f, float fromBottom = 150f)
    {
        scroll.leftButton = UiKit.Button(UiKit.Node("ArrowLeft", parent, new Vector2(0.5f, 0), new Vector2(size), new Vector2(-apart, fromBottom)),
            Sprite(ArrowLeft), null);
        scroll.rightButton = UiKit.Button(UiKit.Node("ArrowRight", parent, new Vector2(0.5f, 0), new Vector2(size), new Vector2(apart, fromBottom)),
            Sprite(ArrowRight), null);
        // On an upright window the arrows come in towards the centre rather than leave the screen.
        scroll.leftButton.GameObject.AddComponent<KeepInsideCanvas>();
        scroll.rightButton.GameObject.AddComponent<KeepInsideCanvas>();
    }

    /// <summary>
    /// The template of a carousel entry: a root of the entry's size with the button, a soft shadow under it, and the
    /// picture, shown at <paramref name="size"/> for a sprite of <paramref name="spritePixels"/> pixels. The centred
    /// entry bobs. Build it inside an authoring scope.
    /// </summary>
    public static (RectTransform Root, Button Button, Image Picture) Entry(string name, float size, float spritePixels, Sprite? sprite = null)
    {
        var root = new GameObject(name).AddComponent<RectTransform>();
        root.SizeDelta = new Vector2(size);

        var shadow = UiKit.Node("Shadow", root, new Vector2(0.5f, 0), new Vector2(size * 0.86f, size * 0.16f), new Vector2(0, -size * 0.045f));
        UiKit.Image(shadow, Sprite(Shadow));

        var pictureRt = UiKit.Node("Picture", root, new Vector2(0.5f), new Vector2(size));
        var picture = UiKit.Image(pictureRt, sprite, raycast: true);
        picture.PreserveAspect = true;
        picture.PixelsPerUnitMultiplier = PixelsPerUnitFor(spritePixels, size);

        var btn = root.GameObject.AddComponent<Button>();
        btn.TargetGraphic = picture;
        btn.PressedScale = 0.92f;
        root.GameObject.AddComponent<PlaySoundDiffOnClickButton>()._pathSound = UiKit.ClickSound;

        var bob = root.GameObject.AddComponent<CentreBob>();
        bob._picture = pictureRt;
        bob._shadow = shadow;
        return (root, btn, picture);
    }

    /// <summary>A menu entry template that reports its key when tapped.</summary>
    public static MenuItemBtn MenuItemTemplate(string name, float size, float spritePixels)
    {
        var (root, btn, picture) = Entry(name, size, spritePixels);
        var item = root.GameObject.AddComponent<MenuItemBtn>();
        item._image = picture;
        item._btn = btn;
        return item;
    }

    /// <summary>
    /// A horizontally tiled strip across the screen that moves with the carousel (by <paramref name="parallax"/> of
    /// its movement) and wraps around. <paramref name="y"/> is the strip's centre from the screen's centre.
    /// </summary>
    public static MoveUnlimBg Strip(string name, Transform parent, Sprite? sprite, float height, float y, UnlimitedScroll? scroll, float parallax)
    {
        var rt = UiKit.Node(name, parent, new Vector2(0.5f), new Vector2(100, height), new Vector2(0, y), pivot: new Vector2(0, 0.5f));
        var img = UiKit.Image(rt, sprite);
        img.Type = ImageType.Tiled;
        if (sprite is not null)
        {
            img.PixelsPerUnitMultiplier = 100f * sprite.PixelRect.Height / (sprite.PixelsPerUnit * height);
        }
        var bg = rt.GameObject.AddComponent<MoveUnlimBg>();
        bg._bg = img;
        bg._unlimScroll = scroll;
        bg.parallax = parallax;
        return bg;
    }

    /// <summary>Sound folders read ahead with the first scene change; the sounds then stay decoded for the run.</summary>
    public static readonly string[] SoundFolders = ["Sounds", "Vellosound"];

    /// <summary>Reads every sound of the game ahead on the thread pool (a sound already read is skipped).</summary>
    public static void PreloadSounds()
    {
        foreach (var folder in SoundFolders)
        {
            Resources.PrefetchClipFolder(folder);
        }
    }

    /// <summary>
    /// Reads the full-screen ads' pictures ahead with a scene change: an interstitial asked for by a scene's start
    /// then only shows them instead of decoding 1920x1080 pictures in that frame.
    /// </summary>
    public static void PreloadAds()
    {
        foreach (var picture in InterstitialBannerTemplate.Pictures)
        {
            Resources.Prefetch(picture);
        }
        Resources.Prefetch(Platform.ShippedAdNetwork.CreativeName);
        Resources.Prefetch(AdWindowLayout.AdMarkSprite);
    }

    /// <summary>The menus' music, one clip shared by both menus so it plays on across them.</summary>
    public static void Music()
    {
        var backend = AudioSystem.Backend;
        if (_music is null || _musicBackend != backend || _music.Released)
        {
            _music = Resources.LoadClip(MusicPath);
            _musicBackend = backend;
        }
        if (_music is null)
        {
            return;
        }
        new GameObject("Music").AddComponent<ListMusic>()._data = new ListMusicConfig([_music]);
    }
}
