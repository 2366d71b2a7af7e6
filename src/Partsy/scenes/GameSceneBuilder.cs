using System.Collections;
using System.Numerics;
using Partsy.Ads;
using Partsy.Animation;
using Partsy.Audio;
using Partsy.Core;
using Partsy.Engine.Animation;
using Partsy.Engine.Audio;
using Partsy.Engine.Maths;
using Partsy.Engine.Physics2D;
using Partsy.Engine.Rendering;
using Partsy.Engine.Scene;
using Partsy.Engine.Storage;
using Partsy.Engine.UI;
using Partsy.Gameplay;

namespace Partsy.SceneBuilders;

/// <summary>
/// The assembly scene: a sky, the picture of the current pack (created by the scene's controller), the close button
/// in the top-left corner, the banner strip at the top, the prize stars, the hint hand, the balloons of the
/// celebration and the music.
/// </summary>
public static class GameSceneBuilder
{
    /// <summary>The close button's side and its distance from the screen corner, canvas units.</summary>
    public const float CloseSize = 190f;

    public const float CloseMargin = 36f;

    /// <summary>
    /// World units the assembly camera shows at least to each side: a 4:3 view of its 10 units of height, so that in
    /// a window narrower than that (a tall one) the picture and room for its parts still fit across.
    /// </summary>
    public const float MinHalfWidth = 5f * 4f / 3f;

    /// <summary>World units below the top edge that the left scatter column leaves to the close button.</summary>
    public static float LeftTopClear => (CloseMargin + CloseSize) / UiKit.Reference.Y * 10f + 0.25f;

    public static readonly Color SkyTop = new(0.62f, 0.85f, 1f);

    /// <summary>The house banners the banner strip shows while no network banner is there.</summary>
    private const string HouseBannerRu = "Sprites/Ads/house-banner-ru";

    private const string HouseBannerEn = "Sprites/Ads/house-banner-en";

    /// <summary>Reads the scene's art, the current picture and the sounds ahead on the thread pool.</summary>
    public static void Preload()
    {
        Resources.PrefetchFolder("Sprites/Game");
        Resources.Prefetch("Sprites/UI/panel");
        Resources.Prefetch(HouseBannerRu);
        Resources.Prefetch(HouseBannerEn);
        var player = GameController.PlayerData;
        if (!string.IsNullOrEmpty(player.CurrPackKey) && !string.IsNullOrEmpty(player.CurrItemKey))
        {
            ItemTemplates.Prefetch(player.CurrPackKey, player.CurrItemKey);
        }
        MenuKit.PreloadSounds();
        MenuKit.PreloadAds();
    }

    /// <summary>The scene, laid out in steps so that a change into it never stalls a frame.</summary>
    public static IEnumerable Build()
    {
        UiKit.Camera(SkyTop).MinHalfWidth = MinHalfWidth;
        var sky = UiKit.Sprite("Sky", UiKit.Load("Sprites/Game/sky"), new Vector3(0, 0, 5), "Background", -10);
        sky.GameObject.AddComponent<CoverView>()._sprite = sky;
        yield return null;

        var canvas = UiKit.Canvas("Canvas");
        var close = UiKit.Button(UiKit.Node("Close", canvas.Transform, new Vector2(0, 1), new Vector2(CloseSize, CloseSize),
            new Vector2(CloseMargin + CloseSize / 2, -(CloseMargin + CloseSize / 2))), UiKit.Load("Sprites/Game/close"), null);
        yield return null;

        var banner = Banner(canvas.Transform);
        yield return null;
        var prize = PrizeStars(canvas.Transform);
        yield return null;
        var hand = HintHand();
        yield return null;
        var balloons = Balloons();
        yield return null;
        var finishZone = FinishZoneTemplate();
        yield return null;

        var controller = new GameObject("GameScene").AddComponent<GameSceneController>();
        controller._close = close;
        controller._closeBtn = close;
        controller._banner = banner;
        controller._prizeBtn = prize;
        controller._finishSound = Resources.LoadClip("Sounds/Game/finish");
        controller._helpHandController = hand;
        controller._baloons = balloons;
        controller._templateParts = new ItemTemplates.SceneParts
        {
            FinishZone = finishZone,
            LeftTopClear = LeftTopClear,
        };

        var music = Resources.LoadClip("Sounds/Music/marimba");
        new GameObject("Music").AddComponent<ListMusic>()._data = new ListMusicConfig(music is null ? [] : [music]);
    }

    /// <summary>The banner placement: a node at the top centre whose child keeps the strip's size.</summary>
    private static bannerController Banner(Transform canvas)
    {
        var place = UiKit.Node("Banner", canvas, new Vector2(0.5f, 1), Vector2.Zero, Vector2.Zero, new Vector2(0.5f, 1));
        place.GameObject.Tag = bannerController.BannerTag;
        var strip = UiKit.Node("BannerStrip", place, new Vector2(0.5f, 1), Vector2.Zero, Vector2.Zero, new Vector2(0.5f, 1));
        var b = place.GameObject.AddComponent<bannerController>();
        b._sizeBanner = strip;
        b.dependOnWidth = true;
        b.defaultSpriet = UiKit.Load(HouseBannerRu);
        b.defaultEngSprite = UiKit.Load(HouseBannerEn);
        b.defaultUrlAndoid = b.defaultUrlIOS = InterstitialBannerTemplate.DefaultUrl;
        b.adMark = UiKit.Load(AdWindowLayout.AdMarkSprite);
        return b;
    }

    /// <summary>Five stars in the top-right corner, filled one per finished picture.</summary>
    private static PrizeBtn PrizeStars(Transform canvas)
    {
        const float star = 112f, step = 122f;
        var size = new Vector2(step * 5 + 24, star + 24);
        var node = UiKit.Node("Prize", canvas, new Vector2(1, 1), size, new Vector2(-CloseMargin, -CloseMargin), new Vector2(1, 1));
        // Kept in its corner, smaller when a narrow screen has not the room for all five stars.
        node.GameObject.AddComponent<FitInParent>().Fill = 0.88f;
        var panel = UiKit.Image(node, UiKit.Load("Sprites/UI/panel"), new Color(1, 1, 1, 0.85f), raycast: true);
        var empty = UiKit.Load("Sprites/Game/star-empty");
        var boxes = new Image[5];
        for (int i = 0; i < 5; i++)
        {
            var s = UiKit.Node("star-" + i, node, new Vector2(0, 0.5f), new Vector2(star, star), new Vector2(12 + step / 2 + i * step, 0));
            boxes[i] = UiKit.Image(s, empty);
        }
        var btn = node.GameObject.AddComponent<Button>();
        btn.TargetGraphic = panel;
        var prize = node.GameObject.AddComponent<PrizeBtn>();
        prize._boxs = boxes;
        prize._colorBox = UiKit.Load("Sprites/Game/star-filled");
        prize._clickZone = btn;
        prize._canOpenPrize = false;
        return prize;
    }

    /// <summary>The hand that points to the place of the part in hand; it taps gently with its fingertip.</summary>
    private static HelpHandController HintHand()
    {
        // Made hidden, so that its sound plays only when it is shown.
        var hand = new GameObject("HintHand");
        hand.SetActive(false);
        hand.AddComponent<PlaySoundEnableDisable>()._enable = Resources.LoadClip("Sounds/Game/hint");
        var picture = UiKit.Sprite("Hand", UiKit.Load("Sprites/Game/hint-hand"), Vector3.Zero, "Front", 200, hand.Transform);
        var bob = picture.GameObject.AddComponent<Bob>();
        bob._offset = new Vector3(0.12f, -0.3f, 0);
        bob._period = 1.1f;
        picture.Transform.LocalPosition = new Vector3(-0.12f, 0.3f, 0);
        var ctrl = new GameObject("HintHandController").AddComponent<HelpHandController>();
        ctrl._hand = hand;
        ctrl._wait = 5f;
        return ctrl;
    }

    /// <summary>The balloon launcher with its balloon template: six colours, each bursting in two colours of its own.</summary>
    private static BalloonsControler Balloons()
    {
        string[] names = ["red", "orange", "yellow", "green", "blue", "purple"];
        Color[] colors =
        [
            new(0.96f, 0.28f, 0.35f), new(1f, 0.65f, 0.75f),
            new(1f, 0.58f, 0.18f), new(1f, 0.86f, 0.35f),
            new(1f, 0.88f, 0.2f), new(1f, 1f, 0.75f),
            new(0.35f, 0.82f, 0.38f), new(0.75f, 0.96f, 0.45f),
            new(0.28f, 0.56f, 1f), new(0.55f, 0.88f, 1f),
            new(0.62f, 0.38f, 0.92f), new(0.96f, 0.6f, 0.95f),
        ];
        var sprites = new List<Sprite>();
        foreach (var n in names)
        {
            if (UiKit.Load("Sprites/Game/balloon-" + n) is { } s)
            {
                sprites.Add(s);
            }
        }
        var launcher = new GameObject("Balloons").AddComponent<BalloonsControler>();
        launcher.count = 7;
        launcher.deltaSec = 0.5f;
        launcher._baloonsSprites = sprites.ToArray();
        launcher._colorBaloons = colors;
        launcher._paloonPrefab = BalloonTemplate(Resources.LoadClip("Sounds/Game/balloon_pop"));
        return launcher;
    }

    private static Baloon BalloonTemplate(AudioClip? pop)
    {
        using (World.Current.Authoring())
        {
            var go = new GameObject("Balloon");
            var picture = UiKit.Sprite("Picture", null, Vector3.Zero, "Front", 0, go.Transform);
            picture.Enabled = false;
            var burstGo = new GameObject("Burst", go.Transform);
            burstGo.Transform.LocalPosition = new Vector3(0, 0.45f, 0);
            var burst = Burst(burstGo, "Sprites/Game/burst", 28, 0.9f, new FloatRange(0.45f, 0.85f), new FloatRange(2.5f, 6f),
                new FloatRange(0.3f, 0.6f), 0.35f, 4f, "Front", 100);
            burst.PlayOnAwake = false;
            var b = go.AddComponent<Baloon>();
            b._spriteRender = picture;
            b._particle = burst;
            b._baloon = pop;
            b._minSpeed = 0.035f;
            b._maxSpeed = 0.06f;
            b.amplitudaMin = 0.008f;
            b.amplitudaMax = 0.016f;
            return b;
        }
    }

    /// <summary>A one-burst particle effect that shrinks and fades its particles.</summary>
    private static ParticleSystem Burst(GameObject on, string sprite, int count, float duration, FloatRange lifetime,
        FloatRange speed, FloatRange size, float radius, float gravity, string layer, int order)
    {
        var ps = on.AddComponent<ParticleSystem>();
        ps.Sprite = UiKit.Load(sprite);
        ps.SetBurst(count);
        ps.Duration = duration;
        ps.StartLifetime = lifetime;
        ps.StartSpeed = speed;
        ps.StartSize = size;
        ps.ShapeRadius = radius;
        ps.Gravity = gravity;
        ps.ShrinkOverLifetime = true;
        ps.FadeOut = true;
        ps.SortingLayerName = layer;
        ps.SortingOrder = order;
        return ps;
    }

    /// <summary>The template of a part's place: its outline area, a sparkle burst and the snap sound.</summary>
    private static FinishPartZone FinishZoneTemplate()
    {
        using (World.Current.Authoring())
        {
            var go = new GameObject("FinishZone");
            var collider = go.AddComponent<PolygonCollider2D>();
            var order = go.AddComponent<SpriteRenderer>();
            order.Enabled = false;
            var stars = new GameObject("Stars", go.Transform);
            stars.SetActive(false);
            var sparkle = Burst(stars, "Sprites/Game/sparkle", 16, 1f, new FloatRange(0.5f, 0.95f), new FloatRange(1.2f, 3.2f),
                new FloatRange(0.25f, 0.55f), 0.4f, 1.2f, "Effects", 10);
            sparkle.StartColorGradient = StepGradient.Even(Color.White, new Color(1f, 0.92f, 0.55f), new Color(1f, 0.8f, 0.35f));
            // The sparkles over a place just taken twinkle.
            var twinkle = Resources.LoadClip("Sounds/Game/stars");
            sparkle.OnPlay += _ => AudioController.PlaySound(twinkle, 0.7f);
            var zone = go.AddComponent<FinishPartZone>();
            zone._collider = collider;
            zone._order = order;
            zone._stars = stars;
            zone._putPart = Resources.LoadClip("Sounds/Game/snap");
            return zone;
        }
    }
}
