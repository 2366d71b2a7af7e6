using System.Collections;
using System.Numerics;
using Partsy.Animation;
using Partsy.Audio;
using Partsy.Core;
using Partsy.Engine.Animation;
using Partsy.Engine.Maths;
using Partsy.Engine.Scene;
using Partsy.Engine.Storage;
using Partsy.Engine.UI;
using Partsy.MoreGames;
using Partsy.PrizeCars;

namespace Partsy.SceneBuilders;

/// <summary>
/// "CarScene", the garage: won cars stand in two rows, on a shelf and on the floor, four to a page. The pages slide
/// with a drag or a fling and with the arrows; a tapped car comes forward under a spotlight. The pager moves the
/// pages' content, which holds both rows, so the arrows and the scroll view move one and the same thing.
/// </summary>
public static class CarSceneBuilder
{
    public const string Sprites = "Sprites/Garage/";

    /// <summary>The ground lines of the two rows, in canvas units from the screen's centre.</summary>
    public const float TopRowY = -20f;

    public const float BottomRowY = -400f;

    private static readonly Color Ink = new(0.176f, 0.137f, 0.29f);

    /// <summary>
    /// Reads the garage, the pictures and templates of the models the player owns (and the wheels) and the sounds
    /// ahead on the thread pool: a garage of a few cars does not wait under the cover for every model's pictures.
    /// </summary>
    public static void Preload()
    {
        Resources.PrefetchFolder(Sprites.TrimEnd('/'));
        var cars = GameController.Data.CarData;
        foreach (var model in OwnedModels.Of(GameController.PlayerData.CarSaves.CarsInfo))
        {
            Resources.PrefetchFolder(cars._pathCarSprite + "/" + model, recursive: true);
            cars.ReadTemplateAhead(model);
        }
        Resources.PrefetchFolder(cars._pathToWheelFolder);
        MenuKit.Prefetch(PrizeGift.Sprites + "rays", MoreGamesLayout.Sprites + "other-game", "Sprites/Game/gift", "Sprites/UI/panel", "Sprites/UI/arrow-left", "Sprites/UI/arrow-right",
            "Sprites/UI/play", "Sprites/UI/back");
        MenuKit.PreloadSounds();
        MenuKit.PreloadAds();
    }

    /// <summary>The scene, laid out in steps so that a change into it never stalls a frame.</summary>
    public static IEnumerable Build()
    {
        UiKit.Camera(new Color(0.78f, 0.9f, 1f));
        var root = UiKit.Canvas("Canvas").Transform;
        yield return null;
        Room(root);
        yield return null;
        Title(root);
        yield return null;
        var empty = EmptyHint(root);
        yield return null;
        var pages = Pages(root);
        yield return null;
        var left = UiKit.Button(UiKit.Node("ArrowLeft", root, new Vector2(0, 0.5f), new Vector2(150, 150), new Vector2(110, -110)), UiKit.Load("Sprites/UI/arrow-left"), null);
        var right = UiKit.Button(UiKit.Node("ArrowRight", root, new Vector2(1, 0.5f), new Vector2(150, 150), new Vector2(-110, -110)), UiKit.Load("Sprites/UI/arrow-right"), null);
        yield return null;
        var (track, thumb) = ScrollBar(root);
        yield return null;
        // Back to the game: a wide orange pill in the top corner, far from the round green page arrows at the sides.
        var play = UiKit.Button(UiKit.Node("Play", root, new Vector2(1, 1), new Vector2(220, 132), new Vector2(-140, -88)), UiKit.Load("Sprites/UI/play"), null);
        var close = UiKit.Button(UiKit.Node("Close", root, new Vector2(0, 1), new Vector2(140, 140), new Vector2(100, -90)), UiKit.Load("Sprites/UI/back"), null);
        yield return null;
        var stage = Stage(root);
        yield return null;
        var progress = ProgressPane(root);
        yield return null;
        var carBtn = CarButton(stage.Front);
        yield return null;
        MoveCar(root, stage);
        yield return null;

        var pager = new GameObject("PageController", root).AddComponent<PageController>();
        pager._leftBtn = left;
        pager._rightBtn = right;
        pager._playBtn = play;
        pager._scrollBar = thumb;
        pager._lines = [pages.Content];
        pager._progressBar = track.GameObject;
        pager._scrollCars = pages.Cars;
        pager.sec = 0.55f;
        yield return null;

        var c = new GameObject("CarSceneController", root).AddComponent<CarSceneController>();
        c._topLine = pages.TopLine;
        c._bottomLine = pages.BottomLine;
        c._progressPane = progress;
        c._close = close;
        c._leftBtn = left;
        c._rightBtn = right;
        c._pageController = pager;
        c._carBtnPref = carBtn;
        c._scrollCar = pages.Cars;
        c._emptyHint = empty;
        yield return null;

        var parade = Resources.LoadClip("Sounds/Music/parade");
        if (parade is not null)
        {
            new GameObject("Music").AddComponent<ListMusic>()._data = new ListMusicConfig([parade]);
        }
    }

    /// <summary>The pages' scroll view with its content and the ground lines of the two rows on it.</summary>
    private sealed record PagesParts(ScrollCars Cars, RectTransform Content, RectTransform TopLine, RectTransform BottomLine);

    /// <summary>Where a tapped car is presented: the tint over the rows, the front layer and the spotlight.</summary>
    private sealed record StageParts(Image Tint, Button TintBtn, RectTransform Front, RectTransform CarPosition, GameObject Presented);

    /// <summary>The garage's back wall and the shelf of the top row.</summary>
    private static void Room(Transform root)
    {
        UiKit.Image(UiKit.Node("Background", root, new Vector2(0.5f), new Vector2(2560, 1080)), UiKit.Load(Sprites + "garage-bg"));
        var shelf = UiKit.Node("Shelf", root, new Vector2(0, 0.5f), new Vector2(0, 75), new Vector2(0, TopRowY + 3), new Vector2(0.5f, 1));
        shelf.AnchorMax = new Vector2(1, 0.5f);
        UiKit.Image(shelf, UiKit.Load(Sprites + "shelf")).Type = ImageType.Tiled;
    }

    /// <summary>The title, in the room between the back and play buttons, smaller when a narrow screen leaves little.</summary>
    private static void Title(Transform root)
    {
        var title = UiKit.Node("Title", root, new Vector2(0.5f, 1), new Vector2(700, 100), new Vector2(0, -60));
        title.AnchorMin = new Vector2(0, 1);
        title.AnchorMax = new Vector2(1, 1);
        title.OffsetMin = new Vector2(190, -110);
        title.OffsetMax = new Vector2(-260, -10);
        var text = UiKit.Label(title, "garage".Localize(), 64, Color.White);
        text.BestFit = true;
        text.BestFitMinSize = 28;
        text.BestFitMaxSize = 64;
    }

    /// <summary>With no car yet: a gift waits on the shelf, and a line below says how to win one (hidden at first).</summary>
    private static GameObject EmptyHint(Transform root)
    {
        var empty = UiKit.Node("EmptyHint", root, new Vector2(0.5f), new Vector2(10, 10), Vector2.Zero);
        UiKit.Image(UiKit.Node("Gift", empty, new Vector2(0.5f), new Vector2(240, 240), new Vector2(0, TopRowY + 116)), UiKit.Load("Sprites/Game/gift"));
        UiKit.Label(UiKit.Node("Text", empty, new Vector2(0.5f), new Vector2(1300, 120), new Vector2(0, -210)), "garageEmpty".Localize(), 58, Ink);
        empty.GameObject.SetActive(false);
        return empty.GameObject;
    }

    /// <summary>The scroll view: a full-screen drag area whose content holds both rows.</summary>
    private static PagesParts Pages(Transform root)
    {
        var scrollRt = UiKit.Fill("Scroll", root);
        UiKit.Image(scrollRt, null, Color.White.WithAlpha(0), raycast: true);
        var scroll = scrollRt.GameObject.AddComponent<ScrollRect>();
        scroll.Horizontal = true;
        scroll.Vertical = false;
        scroll.MovementType = MovementType.Elastic;
        var pages = UiKit.Node("Pages", scrollRt, Vector2.Zero, new Vector2(1920, 0), Vector2.Zero, new Vector2(0, 0.5f));
        pages.AnchorMax = new Vector2(0, 1);
        scroll.Content = pages;
        var scrollCars = scrollRt.GameObject.AddComponent<ScrollCars>();
        scrollCars._scroll = scroll;
        scrollCars._minVelocity = 120f;
        scrollCars._secMoveToPos = 0.45f;
        var topLine = UiKit.Node("TopLine", pages, new Vector2(0, 0.5f), new Vector2(100, 10), new Vector2(0, TopRowY), new Vector2(0, 0.5f));
        var bottomLine = UiKit.Node("BottomLine", pages, new Vector2(0, 0.5f), new Vector2(100, 10), new Vector2(0, BottomRowY), new Vector2(0, 0.5f));
        return new PagesParts(scrollCars, pages, topLine, bottomLine);
    }

    /// <summary>The pages' scroll bar: its track and its thumb.</summary>
    private static (RectTransform Track, Image Thumb) ScrollBar(Transform root)
    {
        var track = UiKit.Node("ScrollBar", root, new Vector2(0.5f, 0), new Vector2(520, 34), new Vector2(-260, 48), new Vector2(0, 0.5f));
        UiKit.Image(track, UiKit.Load(Sprites + "scroll-track"));
        var thumbRt = UiKit.Node("Thumb", track, new Vector2(0, 0.5f), new Vector2(520, 34), Vector2.Zero, new Vector2(0, 0.5f));
        return (track, UiKit.Image(thumbRt, UiKit.Load(Sprites + "scroll-thumb")));
    }

    /// <summary>Presenting a car: the tint, then the front layer with the spotlight behind the lifted car.</summary>
    private static StageParts Stage(Transform root)
    {
        var tintRt = UiKit.Fill("Tint", root);
        var tint = UiKit.Image(tintRt, null, new Color(0.1f, 0.08f, 0.22f, 0), raycast: true);
        var tintBtn = tintRt.GameObject.AddComponent<Button>();
        tintBtn.TargetGraphic = tint;
        tintBtn.Transition = Transition.None;
        var front = UiKit.Fill("FrontLayer", root);
        var spot = new Vector2(0, -40);
        var carPosition = UiKit.Node("CarPosition", root, new Vector2(0.5f), new Vector2(10, 10), spot);
        // Shown while a car is presented: the spotlight, and the button to another game (which hides it at creation).
        var presented = UiKit.Fill("Presented", front);
        var spotlight = UiKit.Node("Spotlight", presented, new Vector2(0.5f), new Vector2(1100, 1100), spot);
        UiKit.Image(spotlight, UiKit.Load(PrizeGift.Sprites + "rays"));
        spotlight.GameObject.AddComponent<Animator>().Controller = Spin();
        MoreGamesLayout.OtherGameButton(presented, new Vector2(0, 0), new Vector2(190, 250), 220);
        return new StageParts(tint, tintBtn, front, carPosition, presented.GameObject);
    }

    /// <summary>The behaviour that brings a tapped car forward onto the stage and beeps.</summary>
    private static void MoveCar(Transform root, StageParts stage)
    {
        var move = new GameObject("MoveCarAnim", root).AddComponent<MoveCarAnim>();
        move._tint = stage.Tint;
        move._tintBtn = stage.TintBtn;
        move.sec = 0.45f;
        move.alphaTint = 0.72f;
        move._carPosition = stage.CarPosition;
        move._beep = Resources.LoadClip("Sounds/Cars/beep");
        move._showBtn = stage.Presented;
    }

    /// <summary>The template every car is wrapped in: a see-through button that dips when pressed.</summary>
    private static CarBtn CarButton(RectTransform front)
    {
        using (World.Current.Authoring())
        {
            var go = new GameObject("CarBtn");
            var rt = go.AddComponent<RectTransform>();
            var btn = UiKit.Button(rt, null, null);
            btn.GameObject.GetComponent<Image>()!.Color = Color.White.WithAlpha(0);
            btn.Transition = Transition.None;
            btn.PressedScale = 0.94f;
            var carBtn = go.AddComponent<CarBtn>();
            carBtn._rect = rt;
            carBtn._button = btn;
            carBtn._frontLayer = front;
            return carBtn;
        }
    }

    /// <summary>A panel over a light veil: "loading", a bar, and a little car driving along the bar's fill.</summary>
    private static GarageProgress ProgressPane(Transform root)
    {
        var pane = UiKit.Fill("ProgressPane", root);
        UiKit.Image(pane, null, new Color(0.85f, 0.93f, 1f, 0.92f), raycast: true);
        var panel = UiKit.Node("Panel", pane, new Vector2(0.5f), new Vector2(820, 360), Vector2.Zero);
        UiKit.Image(panel, UiKit.Load("Sprites/UI/panel"));
        UiKit.Label(UiKit.Node("Text", panel, new Vector2(0.5f, 1), new Vector2(700, 90), new Vector2(0, -80)), "loading".Localize(), 56, Ink);
        var bar = UiKit.Node("Bar", panel, new Vector2(0.5f), new Vector2(620, 40), new Vector2(-310, -80), new Vector2(0, 0.5f));
        UiKit.Image(bar, UiKit.Load(Sprites + "scroll-track"));
        var fill = UiKit.Node("Fill", bar, new Vector2(0, 0.5f), new Vector2(620, 40), Vector2.Zero, new Vector2(0, 0.5f));
        UiKit.Image(fill, UiKit.Load(Sprites + "scroll-thumb"));
        // The little car: the first body of the beetle on two spinning wheels, riding on the fill's end.
        var car = UiKit.Node("Car", fill, new Vector2(1, 0.5f), new Vector2(150, 78), new Vector2(0, 52));
        UiKit.Image(car, UiKit.Load("Sprites/Cars/bugCar/carBody/body-00")).PreserveAspect = true;
        var wheels = new List<RotationAnim>();
        foreach (var x in new[] { -40f, 38f })
        {
            var w = UiKit.Node("Wheel", car, new Vector2(0.5f), new Vector2(38, 38), new Vector2(x, -32));
            UiKit.Image(w, UiKit.Load("Sprites/Cars/wheels/wheel-01"));
            var spin = w.GameObject.AddComponent<RotationAnim>();
            spin._to = -360;
            wheels.Add(spin);
        }
        var p = pane.GameObject.AddComponent<GarageProgress>();
        p._mask = fill;
        p._wheels = [.. wheels];
        return p;
    }

    private static AnimatorController Spin()
    {
        var c = new AnimatorController("spotlight");
        c.AddState("spin", new AnimationClip("spin", 12f, loop: true).LocalRotation("", new FloatKey(0, 0), new FloatKey(12f, 360)));
        return c;
    }
}
