using System.Collections;
using Partsy.Ads;
using Partsy.Core;
using Partsy.Engine.Diagnostics;
using Partsy.Engine.Scene;
using Partsy.Engine.Storage;
using Partsy.Engine.UI;

namespace Partsy.Menus;

/// <summary>
/// The items menu: the pictures of the current pack on a carousel over the pack's background, the picture played
/// last in the centre. A tap on a picture starts its assembly; the back button returns to the packs.
/// </summary>
public sealed class ItemsSceneController : Behaviour
{
    /// <summary>The pack whose first two pictures are assembled without a banner.</summary>
    public const string NoBannerPack = "ships";

    public Image? _bg;
    public UnlimitedScroll? _scroll;
    public MenuItemBtn? _menuItemBtnPref;
    public Button? _backBtn;

    /// <summary>The picture entries in display order, as built.</summary>
    public List<MenuItemBtn> Entries { get; } = new();

    protected override void Start()
    {
        var pack = GameController.Data.FindPack(GameController.PlayerData.CurrPackKey);
        // The background gets its sprite at once: the strip measures it when it starts, right after.
        if (pack is not null && _bg is not null)
        {
            _bg.Sprite = pack.Bg;
        }
        Scenes.BeforeFirstFrame(ItemsView(pack));
        _backBtn?.OnClick.AddListener(ClickBack);
        AdsController.TryShowInterstitial();
    }

    /// <summary>The pack's picture cards, one per step, then the ring around the current picture.</summary>
    private IEnumerator ItemsView(PackData? pack)
    {
        var player = GameController.PlayerData;
        if (pack is null)
        {
            Debug.LogError($"items menu: no pack '{player.CurrPackKey}'");
            yield break;
        }
        if (_scroll is null || _menuItemBtnPref is null)
        {
            Debug.LogError("items menu: no carousel or entry template");
            yield break;
        }
        yield return null;
        var icons = pack.LoadItemsIco();
        var items = pack.Items;
        var elements = new RectTransform[items.Length];
        int selected = 0;
        for (int i = 0; i < items.Length; i++)
        {
            var entry = Instantiate(_menuItemBtnPref);
            entry.GameObject.Name += items[i].name;
            entry.Ini(items[i].name, PacksSceneController.FindByName(icons, items[i].name), ClickItemIco);
            entry.SetDone(FinishedPictures.IsFinished(pack.PackId, items[i].name));
            elements[i] = (RectTransform)entry.Transform;
            Entries.Add(entry);
            if (items[i].name == player.CurrItemKey)
            {
                selected = i;
            }
            yield return null;
        }
        if (elements.Length == 0)
        {
            yield break;
        }
        _scroll.Init(elements);
        _scroll.SkipToImmediately(elements[selected]);
    }

    /// <summary>A tap on a picture: it becomes current and its assembly starts.</summary>
    public void ClickItemIco(string itemId)
    {
        var player = GameController.PlayerData;
        player.CurrItemKey = itemId;
        if (ForbidsBanner(player.CurrPackKey, itemId))
        {
            player.ForbidBannerPack = true;
        }
        Scenes.Load(SceneNames.GameScene);
    }

    /// <summary>The first two pictures of the ships pack are assembled without a banner.</summary>
    public static bool ForbidsBanner(string? packKey, string itemId) => packKey == NoBannerPack && itemId is "0" or "1";

    public void ClickBack() => Scenes.Load(SceneNames.PacksScene);
}
