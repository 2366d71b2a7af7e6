using System.Collections;
using System.Numerics;
using Partsy.Audio;
using Partsy.Core;
using Partsy.Engine.Animation;
using Partsy.Engine.Audio;
using Partsy.Engine.Maths;
using Partsy.Engine.Rendering;
using Partsy.Engine.Scene;
using Partsy.Engine.Storage;
using Partsy.Engine.UI;
using Partsy.PrizeCars;

namespace Partsy.SceneBuilders;

/// <summary>
/// "PrizeScene": a party room with a wrapped gift on a stage. The child tears the paper off with taps, knocks the box
/// open and the new car jumps out and drives off to the garage. A close button leads to the garage at any time.
/// </summary>
public static class PrizeSceneBuilder
{
    /// <summary>Where the gift stands, in canvas units from the screen's centre (the stage of the background).</summary>
    public static readonly Vector2 Floor = new(0, -320);

    /// <summary>
    /// Draws the new car and reads the gift, that car's model (its pictures and template) and the wheels, and the
    /// sounds ahead: only the pictures of one model go up to the device under the cover, not every car's.
    /// </summary>
    public static void Preload()
    {
        Resources.PrefetchFolder(PrizeGift.Sprites.TrimEnd('/'));
        var cars = GameController.Data.CarData;
        var car = PrizeSceneController.DrawAhead();
        Resources.PrefetchFolder(cars._pathCarSprite + "/" + car.Id, recursive: true);
        cars.ReadTemplateAhead(car.Id);
        Resources.PrefetchFolder(cars._pathToWheelFolder);
        MenuKit.Prefetch("Sprites/Game/hint-hand", "Sprites/Game/close", "Sprites/Game/burst");
        MenuKit.PreloadSounds();
    }

    /// <summary>The scene, laid out in steps so that a change into it never stalls a frame.</summary>
    public static IEnumerable Build()
    {
        var cam = UiKit.Camera(new Color(0.99f, 0.83f, 0.9f));
        // The canvas is drawn with the world so that the confetti (a world effect) flies over it.
        var canvas = UiKit.Canvas("Canvas");
        canvas.RenderMode = RenderMode.ScreenSpaceCamera;
        canvas.WorldCamera = cam;
        canvas.SortingLayer = SortingLayers.ValueOf("Default");
        var root = canvas.Transform;
        yield return null;

        UiKit.Image(UiKit.Node("Background", root, new Vector2(0.5f), new Vector2(2560, 1440)), UiKit.Load(PrizeGift.Sprites + "prize-bg"));
        yield return null;

        var gift = PrizeGift.Build(root, Floor);
        yield return null;

        var tap = UiKit.Node("GiftTap", root, new Vector2(0.5f), new Vector2(720, 620), Floor + new Vector2(0, 250));
        var tapImage = UiKit.Image(tap, null, Color.White.WithAlpha(0), raycast: true);
        var main = tap.GameObject.AddComponent<Button>();
        main.TargetGraphic = tapImage;
        main.Transition = Transition.None;
        yield return null;

        var hand = UiKit.Node("HintHand", root, new Vector2(0.5f), new Vector2(200, 240), Floor + new Vector2(120, 150), new Vector2(0.31f, 0.96f));
        UiKit.Image(hand, UiKit.Load("Sprites/Game/hint-hand"));
        hand.GameObject.AddComponent<Animator>().Controller = HandTap(Floor + new Vector2(120, 150));
        yield return null;

        var close = UiKit.Button(UiKit.Node("Close", root, new Vector2(1, 1), new Vector2(150, 150), new Vector2(-110, -110)), UiKit.Load("Sprites/Game/close"), null);
        yield return null;

        var block = UiKit.Fill("BlockPane", root);
        var blockImage = UiKit.Image(block, null, Color.White.WithAlpha(0), raycast: true);
        yield return null;

        DriftingConfetti();
        var confetti = Confetti(Floor + new Vector2(0, 230));
        gift.Effects._confetti = confetti;
        gift.Effects._knock = Resources.LoadClip("Sounds/Prize/knock");
        gift.Effects._beep = Resources.LoadClip("Sounds/Cars/beep");
        gift.Effects._driveAway = Resources.LoadClip("Sounds/Cars/drive_away");
        yield return null;

        var parade = Resources.LoadClip("Sounds/Music/parade");
        if (parade is not null)
        {
            new GameObject("Music").AddComponent<ListMusic>()._data = new ListMusicConfig([parade]);
        }
        yield return null;

        var c = new GameObject("PrizeSceneController").AddComponent<PrizeSceneController>();
        c._main = main;
        c._closeBtn = close;
        c.pices = gift.Pieces;
        c._mainAnimator = gift.Animator;
        c._topImg = gift.Ribbon;
        c._blockPane = blockImage;
        c._enadFlyAnim = gift.Listener;
        c._flyPrize = gift.Body.GameObject;
        c._mainImg = gift.Box;
        c._carContent = gift.CarContent;
        c._prizeSound = Resources.LoadClip("Sounds/Prize/arrive");
        c._paper = Resources.LoadClip("Sounds/Prize/paper_tear");
        c._showCarSound = Resources.LoadClip("Sounds/Prize/reveal");
        c._beepSound = gift.Effects._beep;
        c.secShowCar = 3f;
        c._handHelp = hand.GameObject;
        c._idleSway = gift.Sway;
    }

    /// <summary>The hint hand taps the gift: a little press and lift, over and over.</summary>
    private static AnimatorController HandTap(Vector2 at)
    {
        var clip = new AnimationClip("tap", 1.1f, loop: true)
            .AddCurve("", "RectTransform", "AnchoredPosition", AnimationCurve.FromKeys(
                new Vector2Key(0, at + new Vector2(40, -40)), new Vector2Key(0.45f, at), new Vector2Key(0.6f, at), new Vector2Key(1.1f, at + new Vector2(40, -40))))
            .LocalScale("", new Vector3Key(0, Vector3.One), new Vector3Key(0.45f, Vector3.One), new Vector3Key(0.52f, new Vector3(0.9f, 0.9f, 1)),
                new Vector3Key(0.62f, Vector3.One));
        var c = new AnimatorController("hand");
        c.AddState("tap", clip);
        return c;
    }

    /// <summary>The colours of the paper confetti.</summary>
    private static readonly Color[] ConfettiColors =
    [
        new(0.96f, 0.3f, 0.33f), new(1f, 0.76f, 0.12f), new(0.2f, 0.71f, 0.28f),
        new(0.17f, 0.47f, 0.93f), new(1f, 0.35f, 0.65f), new(0.5f, 0.31f, 0.9f),
    ];

    /// <summary>A few flakes of confetti drifting down the whole screen all the time, so the waiting gift is never still.</summary>
    private static void DriftingConfetti()
    {
        var go = new GameObject("DriftingConfetti");
        go.Transform.Position = new Vector3(0, 5.6f, 0);
        // Upside down: the emitter's line lies along the top edge and its flakes start downwards.
        go.Transform.Rotation = 180f;
        var ps = go.AddComponent<ParticleSystem>();
        ps.Looping = true;
        ps.Duration = 5f;
        ps.Shape = ParticleShape.Cone;
        ps.ConeAngle = 25f;
        ps.ShapeRadius = 13f;
        ps.StartSpeed = new FloatRange(0.5f, 1.1f);
        ps.StartLifetime = new FloatRange(10f, 13f);
        ps.StartSize = new FloatRange(0.08f, 0.16f);
        ps.Gravity = 0.05f;
        ps.RateOverTime = 4f;
        ps.MaxParticles = 60;
        ps.StartColorGradient = StepGradient.Even(Array.ConvertAll(ConfettiColors, c => c.WithAlpha(0.85f)));
        ps.Sprite = UiKit.Load("Sprites/Game/burst");
        ps.SortingLayerName = "Effects";
        ps.Emit(20);
    }

    /// <summary>A burst of paper confetti from the box's mouth, drawn over the canvas.</summary>
    private static ParticleSystem Confetti(Vector2 canvasAt)
    {
        const float worldPerCanvas = 10f / 1080f;
        var go = new GameObject("Confetti");
        go.Transform.Position = new Vector3(canvasAt * worldPerCanvas, 0);
        var ps = go.AddComponent<ParticleSystem>();
        ps.PlayOnAwake = false;
        ps.Duration = 1f;
        ps.Shape = ParticleShape.Cone;
        ps.ConeAngle = 50f;
        ps.ShapeRadius = 1.2f;
        ps.StartSpeed = new FloatRange(6f, 11f);
        ps.StartLifetime = new FloatRange(1.6f, 2.4f);
        ps.StartSize = new FloatRange(0.12f, 0.28f);
        ps.Gravity = 7f;
        ps.FadeOut = true;
        ps.StartColorGradient = StepGradient.Even(ConfettiColors);
        ps.SetBurst(90);
        ps.MaxParticles = 120;
        ps.Sprite = UiKit.Load("Sprites/Game/burst");
        ps.SortingLayerName = "Effects";
        return ps;
    }
}
