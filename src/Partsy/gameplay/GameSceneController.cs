using System.Collections;
using System.Numerics;
using Partsy.Ads;
using Partsy.Animation;
using Partsy.Audio;
using Partsy.Core;
using Partsy.Engine.Audio;
using Partsy.Engine.Diagnostics;
using Partsy.Engine.Maths;
using Partsy.Engine.Rendering;
using Partsy.Engine.Scene;
using Partsy.Engine.Storage;
using Partsy.Engine.Timing;
using Partsy.Engine.UI;
using R3;

namespace Partsy.Gameplay;

/// <summary>
/// The assembly scene: creates the current picture, keeps its scatter zones clear of the banner strip, connects the
/// hint hand, and celebrates the finished picture (sound, finish animations, balloons, prize indicator) before it
/// leads on to the items menu, or to the prize scene after every fifth picture.
/// </summary>
public sealed class GameSceneController : Behaviour
{
    public Button? _close;
    public BalloonsControler? _baloons;
    public PrizeBtn? _prizeBtn;
    public Button? _closeBtn;
    public AudioClip? _finishSound;
    public HelpHandController? _helpHandController;
    public bannerController? _banner;
    public bool _needPrize;
    public IItemAnim[] _itemAnim = [];

    /// <summary>What the picture templates take from the scene: the finish zone template and the pick-up sounds.</summary>
    public ItemTemplates.SceneParts? _templateParts;

    public ItemObj? Item { get; private set; }

    /// <summary>Seconds a new window size must hold before the loose parts are laid out again for it.</summary>
    public const float ResizeSettle = 0.2f;

    private (int Width, int Height) _screen;
    private float _resizeWait = -1;

    protected override void Start()
    {
        if (GameController.PlayerData.ForbidBannerPack)
        {
            AdsController.HideBanner();
        }
        _closeBtn?.OnClick.AddListener(GoToItemMenu);
        _prizeBtn?.GameObject.SetActive(false);
        Scenes.BeforeFirstFrame(CreateItem());
        AdsController.TryShowInterstitial();
    }

    /// <summary>The picture, a part per step, then its hint hand, its end and the balloons wired to it.</summary>
    private IEnumerator CreateItem()
    {
        ItemObj? item = null;
        foreach (var step in ItemSteps())
        {
            item = step ?? item;
            yield return null;
        }
        if (item is null)
        {
            yield break;
        }
        Item = item;
        item.IgnoreZones(KeepFree());
        _screen = (Graphics.Backend.ScreenWidth, Graphics.Backend.ScreenHeight);
        _helpHandController?.Ini(item);
        item.OnEndGame += OnEndGame;
        _itemAnim = item.GameObject.GetComponents<IItemAnim>().ToArray();
        _baloons?.AddOnDestroyLastBaloon(OnDestroyLastBalloon);
    }

    /// <summary>How much faster the balloons rise once the finished picture has left the screen.</summary>
    public const float BalloonHurry = 3f;

    /// <summary>Seconds after the finish when the balloons hurry even if the picture stays on the screen.</summary>
    public const float HurryAfter = 9f;

    private float _finishedAt = -1;

    private void HurryBalloonsOncePictureHasGone()
    {
        if (_finishedAt < 0 || _baloons is null)
        {
            return;
        }
        if (Time.GameTime - _finishedAt < HurryAfter && PictureOnScreen())
        {
            return;
        }
        _finishedAt = -1;
        _baloons.Hurry(BalloonHurry);
    }

    /// <summary>True while any part of the finished picture still shows.</summary>
    private bool PictureOnScreen()
    {
        var cam = Camera.Main;
        var picture = Item?.Transform.Find(ItemTemplates.PictureNode);
        if (cam is null || picture is null)
        {
            return false;
        }
        var view = cam.WorldRect;
        foreach (var sr in picture.GameObject.GetComponentsInChildren<SpriteRenderer>())
        {
            if (sr.Enabled && sr.Sprite is not null && sr.Bounds.Overlaps(view))
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>
    /// The rectangles the scatter must leave free: the banner strip, and the close button (in a tall window the band
    /// above the picture reaches up beside it).
    /// </summary>
    private Rect[] KeepFree()
    {
        var free = new List<Rect>(2);
        if (_banner is not null)
        {
            free.Add(_banner.AdmobBannerWorldSize());
        }
        if (_closeBtn is not null && _closeBtn.Transform is RectTransform rt && Camera.Main is { } cam)
        {
            var s = rt.ScreenRect;
            var a = cam.ScreenToWorldPoint(new Vector2(s.XMin, s.YMax));
            var b = cam.ScreenToWorldPoint(new Vector2(s.XMax, s.YMin));
            free.Add(Rect.MinMax(a.X, a.Y, b.X, b.Y));
        }
        return free.ToArray();
    }

    /// <summary>
    /// After the window has changed size (an edge dragged, full screen left) and held the new size a moment, the loose
    /// parts are laid out again around the picture, so none is left off the screen.
    /// </summary>
    protected override void LateUpdate()
    {
        if (Item is null)
        {
            return;
        }
        if (Item.IsEnded)
        {
            HurryBalloonsOncePictureHasGone();
            return;
        }
        var now = (Graphics.Backend.ScreenWidth, Graphics.Backend.ScreenHeight);
        if (now != _screen)
        {
            _screen = now;
            _resizeWait = ResizeSettle;
            return;
        }
        if (_resizeWait < 0)
        {
            return;
        }
        _resizeWait -= Time.UnscaledDeltaTime;
        if (_resizeWait < 0)
        {
            Item.Rescatter(KeepFree());
        }
    }

    /// <summary>Every way out of the scene (its buttons, the last balloon, Escape, a scene load) clears the flag.</summary>
    protected override void OnDestroy()
    {
        GameController.PlayerData.ForbidBannerPack = false;
        if (Item is not null)
        {
            Item.OnEndGame -= OnEndGame;
        }
        _baloons?.RemoveOnDestroyLastBalloon(OnDestroyLastBalloon);
    }

    /// <summary>The current picture; a missing file falls back to the pack's first picture, then to the first pack's.</summary>
    private IEnumerable<ItemObj?> ItemSteps()
    {
        var player = GameController.PlayerData;
        var data = string.IsNullOrEmpty(player.CurrPackKey) || string.IsNullOrEmpty(player.CurrItemKey)
            ? null
            : ItemTemplates.Read(player.CurrPackKey, player.CurrItemKey);
        if (data is null)
        {
            var pack = GameController.Data.FindPack(player.CurrPackKey) ?? FirstPack();
            if (pack is not null && pack.Items.Length > 0)
            {
                Debug.LogWarning($"GameScene: falling back to picture '{pack.Items[0].name}' of pack '{pack.PackId}'");
                player.CurrPackKey = pack.PackId;
                player.CurrItemKey = pack.Items[0].name;
                data = ItemTemplates.Read(pack.PackId, pack.Items[0].name);
            }
        }
        GameObject? root = null;
        if (data is not null)
        {
            foreach (var step in ItemTemplates.BuildSteps(data, ItemTemplates.PathOf(player.CurrPackKey!, player.CurrItemKey!), _templateParts ?? new ItemTemplates.SceneParts()))
            {
                root = step ?? root;
                yield return null;
            }
        }
        if (root is null)
        {
            Debug.LogError("GameScene: no picture to assemble; back to the items menu");
            Scenes.Load(SceneNames.ItemsScene);
            yield break;
        }
        root.Transform.Position = new System.Numerics.Vector3(0, 0, 0);
        yield return root.GetComponent<ItemObj>();
    }

    private static PackData? FirstPack()
    {
        var packs = GameController.Data.PackDatas;
        return packs.Length > 0 ? packs[0] : null;
    }

    public void GoToItemMenu()
    {
        GameController.PlayerData.ForbidBannerPack = false;
        Scenes.Load(SceneNames.ItemsScene);
    }

    public void OpenPrizeScene()
    {
        GameController.PlayerData.ForbidBannerPack = false;
        Scenes.Load(SceneNames.PrizeScene);
    }

    /// <summary>
    /// Leaving by the back key: to the prize scene once the fifth picture is done, so its gift is never skipped (the
    /// count has started over and the close button is off by then), else to the items menu as the close button does.
    /// </summary>
    public void Back()
    {
        if (_needPrize)
        {
            OpenPrizeScene();
        }
        else
        {
            GoToItemMenu();
        }
    }

    public void OnEndGame()
    {
        _close?.GameObject.SetActive(false);
        _finishedAt = Time.GameTime;
        Debug.Log("On end game");
        AudioController.PlaySound(_finishSound, 1);
        foreach (var anim in _itemAnim)
        {
            anim.Play();
        }
        _baloons?.Play();
        var player = GameController.PlayerData;
        player.CountPrize += 1;
        GameCounters.Add("pictures_finished");
        _prizeBtn?.GameObject.SetActive(true);
        FinishedPictures.Mark(player.CurrPackKey, player.CurrItemKey);
        AdvancePicture(player);
        if (player.CountPrize == PlayerData.COUNT_PRIZE)
        {
            _needPrize = true;
            if (_closeBtn is not null)
            {
                _closeBtn.Interactable = false;
            }
            Own(Observable.NextFrame().Subscribe(static _ => GameController.PlayerData.CountPrize = 0));
        }
    }

    /// <summary>Makes the picture after the current one current; after the last picture of the pack comes the first.</summary>
    public static void AdvancePicture(PlayerData player)
    {
        var pack = GameController.Data.FindPack(player.CurrPackKey);
        if (pack is null)
        {
            return;
        }
        var items = pack.Items;
        for (int i = 0; i < items.Length; i++)
        {
            if (items[i].name == player.CurrItemKey)
            {
                player.CurrItemKey = items[(i + 1) % items.Length].name;
                return;
            }
        }
    }

    public void OnDestroyLastBalloon()
    {
        _baloons?.RemoveOnDestroyLastBalloon(OnDestroyLastBalloon);
        GameController.PlayerData.ForbidBannerPack = false;
        Scenes.Load(_needPrize ? SceneNames.PrizeScene : SceneNames.ItemsScene);
    }
}
