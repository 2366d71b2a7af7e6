using System.Collections;
using System.Numerics;
using Partsy.Core;
using Partsy.Engine.Maths;
using Partsy.Engine.Scene;
using Partsy.Engine.Storage;
using Partsy.Engine.UI;
using Partsy.Menus;
using Partsy.MoreGames;
using Partsy.PrizeCars;

namespace Partsy.SceneBuilders;

/// <summary>
/// The packs menu: a sunny sky with drifting clouds and green hills, the packs on an endless carousel with the
/// garage behind them, step arrows at the sides, the settings button in the upper corner and the like button in the lower one.
/// </summary>
public static class PacksSceneBuilder
{
    /// <summary>Height of a pack tile: about 40% of the screen.</summary>
    public const float TileSize = 440f;

    public const float PackIconPixels = 512f;

    /// <summary>
    /// The narrowest canvas on which the like button (170 wide, 120 from the right edge) stays clear of the right
    /// arrow (170 wide, 330 right of the centre) with a gap of 30.
    /// </summary>
    public const float LikeWideFrom = 2 * (330 + 85 + 30 + 120 + 85);

    /// <summary>The narrowest canvas on which the promo block's corner place stays clear of the left arrow.</summary>
    public const float BlockWideFrom = 2 * (330 + 85 + 10 + 160 + 135);

    public const string Sky = "Sprites/Game/sky";
    public const string Sun = "Sprites/UI/sun";
    public const string Clouds = "Sprites/Game/clouds";
    public const string Hills = "Sprites/UI/menu-hills";
    public const string Settings = "Sprites/UI/settings";
    public const string Garage = "Sprites/UI/garage";

    // The settings window's panel and close button, read ahead for the settings button.
    private const string SettingsPanel = "Sprites/UI/panel";
    private const string SettingsClose = "Sprites/Game/close";

    // The like button's parental gate shows the lock on its key.
    private const string LockOn = "Sprites/UI/lock-on";

    /// <summary>
    /// Reads the scene's pictures and sounds ahead on the thread pool: the pack icons are for the controller's start,
    /// the back button for the items menu that comes next.
    /// </summary>
    public static void Preload()
    {
        MenuKit.Prefetch(Sky, Sun, Clouds, Hills, Settings, Garage, Partsy.Settings.Like.LikeButtonLayout.Picture, MoreGamesLayout.Sprites + "more-games", MenuKit.ArrowLeft, MenuKit.ArrowRight, MenuKit.Shadow,
            SettingsPanel, SettingsClose, ItemsSceneBuilder.Back, LockOn, MessageWndTemplate.Key);
        MenuKit.Prefetch(Partsy.Settings.SettingsLayout.Icons);
        // The promo block's pictures of the other games. A plain loop: the query's first run builds its iterator
        // types, 2-6 ms in the start's first frame with draws.
        var games = MoreGamesSettings.Current.Games;
        for (int i = 0; i < Math.Min(games.Length, SaveData.MAX_COUNT_URLS); i++)
        {
            if (!string.IsNullOrEmpty(games[i].Sprite))
            {
                Resources.Prefetch(games[i].Sprite);
            }
        }
        var data = GameController.Data;
        foreach (var pack in data.PackDatas)
        {
            Resources.Prefetch(data._packIcoFolder + "/" + pack.NmeIco);
        }
        MenuKit.PreloadSounds();
        // No interstitial shows on the first screen: its pictures are not read ahead of the first frame.
        if (Scenes.LoadCount > 0)
        {
            MenuKit.PreloadAds();
        }
    }

    /// <summary>The scene, laid out in steps so that a change into it never stalls a frame.</summary>
    public static IEnumerable Build()
    {
        UiKit.Camera(new Color(0.55f, 0.8f, 1f));
        var controller = new GameObject("PacksSceneController").AddComponent<PacksSceneController>();
        MenuKit.Music();
        yield return null;

        var canvas = UiKit.Canvas("Canvas");
        var ui = canvas.Transform;
        UiKit.Image(UiKit.Fill("Sky", ui), MenuKit.Sprite(Sky));
        yield return null;

        // The strips lie under the carousel, so they are made first and given the carousel once it exists.
        var farClouds = MenuKit.Strip("CloudsFar", ui, MenuKit.Sprite(Clouds), 300, 330, null, 0.25f);
        farClouds._bg!.Color = new Color(1, 1, 1, 0.85f);
        var sun = UiKit.Node("Sun", ui, new Vector2(0, 1), new Vector2(300), new Vector2(250, -190));
        UiKit.Image(sun, MenuKit.Sprite(Sun));
        var hills = MenuKit.Strip("Hills", ui, MenuKit.Sprite(Hills), 380, -350, null, 0.6f);
        yield return null;

        var scroll = MenuKit.Carousel(ui);
        farClouds._unlimScroll = scroll;
        hills._unlimScroll = scroll;
        new GameObject("CloudsDrift", ui).AddComponent<StripDrift>()._strip = farClouds;
        yield return null;
        MenuKit.Arrows(ui, scroll);
        yield return null;

        var settings = UiKit.Node(Partsy.Settings.SettingsWnd.ButtonName, ui, new Vector2(1, 1), new Vector2(170), new Vector2(-120, -115));
        var settingsBtn = UiKit.Button(settings, MenuKit.Sprite(Settings), null);
        // The like button in the lower right corner, clear of the arrows; on a canvas too narrow for that it stands
        // left of the settings button. It shows itself only while it is offered.
        var like = Partsy.Settings.Like.LikeButtonLayout.Create(ui, new Vector2(1, 0), new Vector2(-120, 120));
        var place = like.GameObject.AddComponent<NarrowPlacement>();
        place._minWideWidth = LikeWideFrom;
        place._narrowAnchor = new Vector2(1, 1);
        place._narrowOffset = new Vector2(-310, -115);

        yield return null;
        // The more-games button left of the settings button (left of the like button too when that moves up there),
        // and the promo block in the lower left corner, or between the arrows where the corner is too narrow.
        var moreGames = MoreGamesLayout.Button(ui, new Vector2(1, 1), new Vector2(-320, -115), 170);
        var moreGamesPlace = moreGames.GameObject.AddComponent<NarrowPlacement>();
        moreGamesPlace._minWideWidth = LikeWideFrom;
        moreGamesPlace._narrowAnchor = new Vector2(1, 1);
        moreGamesPlace._narrowOffset = new Vector2(-500, -115);
        var block = MoreGamesLayout.Block(ui, new Vector2(0, 0), new Vector2(160, 100));
        var blockPlace = block.GameObject.AddComponent<NarrowPlacement>();
        blockPlace._minWideWidth = BlockWideFrom;
        blockPlace._narrowAnchor = new Vector2(0.5f, 0);
        blockPlace._narrowOffset = new Vector2(0, 100);

        yield return null;

        MenuItemBtn entry;
        RectTransform garage;
        using (World.Current.Authoring())
        {
            entry = MenuKit.MenuItemTemplate("Pack_", TileSize, PackIconPixels);
        }
        yield return null;
        using (World.Current.Authoring())
        {
            garage = GarageTemplate();
        }

        controller._scroll = scroll;
        controller._menuItemBtnPref = entry;
        controller._extraItemToScroll = [garage];
        controller._openSettings = static () => Partsy.Settings.SettingsWnd.Open();
        controller._settingBtn = settingsBtn;
    }

    /// <summary>The garage entry behind the packs: a toy car in front of its garage.</summary>
    private static RectTransform GarageTemplate()
    {
        var (root, btn, _) = MenuKit.Entry("Garage", TileSize, PackIconPixels, MenuKit.Sprite(Garage));
        root.GameObject.AddComponent<CupBtn>()._btn = btn;
        return root;
    }
}
