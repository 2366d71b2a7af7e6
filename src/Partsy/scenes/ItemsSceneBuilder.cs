using System.Collections;
using System.Numerics;
using Partsy.Core;
using Partsy.Engine.Maths;
using Partsy.Engine.Scene;
using Partsy.Engine.Storage;
using Partsy.Engine.UI;
using Partsy.Menus;

namespace Partsy.SceneBuilders;

/// <summary>
/// The items menu: the pack's own landscape, tiled and moving with the carousel of the pack's pictures, step arrows
/// at the sides and the back button in the corner.
/// </summary>
public static class ItemsSceneBuilder
{
    public const float CardSize = 430f;

    public const float CardPixels = 256f;

    public const string Back = "Sprites/UI/back";

    /// <summary>The star on the card of a picture already built.</summary>
    private const string DoneStar = "Sprites/Game/star-filled";

    /// <summary>Reads the menu's pictures ahead: its own, the pack's landscape and its picture cards.</summary>
    public static void Preload()
    {
        MenuKit.Prefetch(Back, MenuKit.ArrowLeft, MenuKit.ArrowRight, MenuKit.Shadow, DoneStar);
        if (GameController.Data.FindPack(GameController.PlayerData.CurrPackKey) is { } pack)
        {
            Resources.Prefetch(PackData.bgFolder + "/" + pack._bgName);
            Resources.Prefetch(PackData.iconsFolder + "/" + pack._itemsIconsAtlas);
        }
        MenuKit.PreloadSounds();
        MenuKit.PreloadAds();
    }

    /// <summary>The scene, laid out in steps so that a change into it never stalls a frame.</summary>
    public static IEnumerable Build()
    {
        UiKit.Camera(new Color(0.55f, 0.8f, 1f));
        // The controller starts first: it gives the background its sprite before the strip measures it.
        var controller = new GameObject("ItemsSceneController").AddComponent<ItemsSceneController>();
        MenuKit.Music();
        yield return null;

        var canvas = UiKit.Canvas("Canvas");
        var ui = canvas.Transform;
        var bg = MenuKit.Strip("Background", ui, null, UiKit.Reference.Y, 0, null, 0.5f);
        // The pack's landscapes are 1024 pixels high; shown at the full screen height.
        bg._bg!.PixelsPerUnitMultiplier = 100f * 1024f / (MenuKit.ArtPixelsPerUnit * UiKit.Reference.Y);

        yield return null;
        var scroll = MenuKit.Carousel(ui, yOffset: -20);
        bg._unlimScroll = scroll;
        yield return null;
        MenuKit.Arrows(ui, scroll);
        yield return null;

        var back = UiKit.Node("Back", ui, new Vector2(0, 1), new Vector2(170), new Vector2(120, -115));
        var backBtn = UiKit.Button(back, MenuKit.Sprite(Back), null);

        yield return null;
        MenuItemBtn entry;
        using (World.Current.Authoring())
        {
            entry = MenuKit.MenuItemTemplate("Item_", CardSize, CardPixels);
            // A star in the card's top right corner for a picture already built.
            var star = UiKit.Node("DoneStar", entry.Image!.RectTransform, new Vector2(1, 1), new Vector2(CardSize * 0.26f), new Vector2(-CardSize * 0.11f, -CardSize * 0.11f));
            UiKit.Image(star, UiKit.Load(DoneStar));
            star.GameObject.SetActive(false);
            entry._doneMark = star.GameObject;
        }

        controller._bg = bg._bg;
        controller._scroll = scroll;
        controller._menuItemBtnPref = entry;
        controller._backBtn = backBtn;
    }
}
