using System.Numerics;
using Partsy.Core;
using Partsy.Engine.Maths;
using Partsy.Engine.Rendering;
using Partsy.Engine.Scene;
using Partsy.Engine.UI;
using Partsy.SceneBuilders;
using Partsy.Settings;
using Partsy.Settings.Calculator;

namespace Partsy.MoreGames;

/// <summary>
/// The look of the cross-promotion's controls: the more-games button, the promo block with its window, and the
/// garage's other-game button. Links and default entries come from the "MoreGames" settings.
/// </summary>
public static class MoreGamesLayout
{
    public const string Sprites = "Sprites/Promo/";
    public const int WindowOrder = 120;

    public static readonly Vector2 WindowPanel = new(1400, 760);
    public const float EntryPicture = 300;
    public const float SlotPicture = 72;

    /// <summary>The more-games button: the maker's own picture until the feed's icon arrives.</summary>
    public static MoreGamesButton Button(Transform parent, Vector2 anchor, Vector2 offset, float size)
    {
        var rt = UiKit.Node("MoreGamesButton", parent, anchor, new Vector2(size), offset);
        var btn = UiKit.Button(rt, UiKit.Load(Sprites + "more-games"), null);
        var mg = btn.GameObject.AddComponent<MoreGamesButton>();
        mg._ico = btn.GetComponent<Image>();
        mg.defaltAndroid = MoreGamesSettings.Current.MoreGamesUrl;
        mg.defaultIOS = MoreGamesSettings.Current.MoreGamesUrl;
        return mg;
    }

    /// <summary>
    /// The promo block: a small panel with one picture per queue place, the whole panel one button that opens the
    /// more-games window. Small enough to sit in a bottom corner beside the carousel's arrows at 4:3.
    /// </summary>
    public static MoreGameBlock Block(Transform parent, Vector2 anchor, Vector2 offset)
    {
        var games = MoreGamesSettings.Current.Games;
        float gap = 10;
        var size = new Vector2(SaveData.MAX_COUNT_URLS * (SlotPicture + gap) + 24, SlotPicture + 40);
        var rt = UiKit.Node("MoreGameBlock", parent, anchor, size, offset);
        var btn = UiKit.Button(rt, UiKit.Load("Sprites/UI/panel"), null);
        var panel = btn.GetComponent<Image>()!;
        panel.PreserveAspect = false;
        panel.Type = ImageType.Sliced;
        panel.Color = Color.FromHex("#fff4d6");
        var images = new Image[SaveData.MAX_COUNT_URLS];
        for (int i = 0; i < images.Length; i++)
        {
            float x = (i - (images.Length - 1) / 2f) * (SlotPicture + gap);
            var slot = UiKit.Node("Slot" + i, rt, new Vector2(0.5f), new Vector2(SlotPicture), new Vector2(x, 0));
            images[i] = UiKit.Image(slot, i < games.Length ? UiKit.Load(games[i].Sprite) : null);
            images[i].PreserveAspect = true;
        }
        var block = rt.GameObject.AddComponent<MoreGameBlock>();
        block._button = btn;
        block.images = images;
        block._moreGamePref = WindowTemplate();
        return block;
    }

    /// <summary>The more-games window's template (outside the world until copied): a title, one big entry per app with its name, and the close button.</summary>
    public static MoreGameWnd WindowTemplate()
    {
        using (World.Current.Authoring())
        {
            return BuildWindow();
        }
    }

    private static MoreGameWnd BuildWindow()
    {
        var wnd = WindowKit.Root<MoreGameWnd>("MoreGameWnd", WindowOrder);
        var root = wnd.Transform;
        WindowKit.Dim(root, 0.6f);
        var panel = WindowKit.WindowPanel(root, WindowPanel);
        WindowKit.Title(panel, "moreGames".Localize(), new Vector2(0, 280), 84, WindowKit.Ink, 1000, "MoreGamesTitle");
        var gate = GateLayout.Template();
        var games = MoreGamesSettings.Current.Games;
        var slots = new MoreGameSlot[SaveData.MAX_COUNT_URLS];
        for (int i = 0; i < slots.Length; i++)
        {
            var game = i < games.Length ? games[i] : new MoreGamesSettings.DefaultGame();
            float x = (i - 1) * (EntryPicture + 130);
            var entry = UiKit.Node("Entry" + i, panel, new Vector2(0.5f), new Vector2(EntryPicture), new Vector2(x, 10));
            var btn = UiKit.Button(entry, string.IsNullOrEmpty(game.Sprite) ? null : UiKit.Load(game.Sprite), null);
            var name = WindowKit.Caption(panel, game.NameApp, new Vector2(x, 10 - EntryPicture / 2 - 70), 48, WindowKit.Ink, EntryPicture + 100, "Name" + i);
            var slot = entry.GameObject.AddComponent<MoreGameSlot>();
            slot._btn = btn;
            slot._image = btn.GetComponent<Image>();
            slot._textApp = name;
            slot._urlAndr = game.Url;
            slot._urlIOS = game.Url;
            slot._calculatorPref = gate;
            slots[i] = slot;
        }
        wnd._moreGameSlots = slots;
        wnd._closeBtn = WindowKit.CloseButton(panel);
        return wnd;
    }

    /// <summary>
    /// The garage's other-game button with its two captions, under <paramref name="shown"/>: the object that is shown
    /// while a car is presented and that the button hides at creation.
    /// </summary>
    public static PlayOtherGameBtn OtherGameButton(RectTransform shown, Vector2 anchor, Vector2 offset, float size)
    {
        var settings = MoreGamesSettings.Current;
        var rt = UiKit.Node("PlayOtherGame", shown, anchor, new Vector2(size), offset);
        var btn = UiKit.Button(rt, UiKit.Load(Sprites + "other-game"), null);
        var eng = Caption(rt, "CaptionEng", "Play Trains!", size);
        var rus = Caption(rt, "CaptionRus", "Играть в Поезда!", size);
        var other = shown.GameObject.AddComponent<PlayOtherGameBtn>();
        other._imgBtn = btn.GetComponent<Image>();
        other._button = btn;
        other._engImg = eng;
        other._rusImg = rus;
        other._androidAppBundle = settings.OtherGameBundle;
        other._androidAppUrl = settings.OtherGameUrl;
        other._iosAppBundle = settings.OtherGameBundle;
        other._iosAppUrl = settings.OtherGameUrl;
        return other;
    }

    private static GameObject Caption(RectTransform button, string name, string text, float size)
    {
        var rt = UiKit.Node(name, button, new Vector2(0.5f, 0), new Vector2(size * 1.6f, 80), new Vector2(0, -30));
        var label = UiKit.Label(rt, text, 50, Color.White);
        label.Font = WindowKit.BigFont;
        label.WordWrap = false;
        label.BestFit = true;
        label.BestFitMaxSize = 50;
        label.BestFitMinSize = 24;
        return rt.GameObject;
    }
}
