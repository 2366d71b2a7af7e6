/*
 * Builds the prize gift's object tree in code, together with the keyed clips that move it. Build
 * lays the nodes out from back to front, gives the whole gift one Animator and each flying piece
 * its own, and hands the references out in Parts. GiftController and PieceController assemble the
 * state machines from the clips. Clips find their targets by name path, such as "Body/Lid", so a
 * node's name and the paths that mention it must change together. Clip events name methods of
 * GiftEffects and EndAnimationListerner, and triggers named by PrizeSceneController start the
 * knock and the opening.
 */
using System.Numerics;
using Partsy.Animation;
using Partsy.Engine.Animation;
using Partsy.Engine.Maths;
using Partsy.Engine.Scene;
using Partsy.Engine.UI;
using Partsy.PrizeCars;

namespace Partsy.SceneBuilders;

/// <summary>
/// The gift of the prize scene and its choreography. The gift's animator plays five states: "fly" (it drops in and
/// bounces), "tear" (the wrapping quarters go one by one; held and scrubbed by the taps; it announces
/// "startFrameAnim" as it begins), "wait" (a gentle rocking while it waits for knocks), "knock" (a hop, after
/// "tryOpen") and "open" (after "ShowCar": the lid pops and "OpenPrize" is announced, the car jumps out and lands,
/// "endOpen" is announced, and the car drives off). Each torn piece has its own little fly-off animation.
/// Positions are canvas units from the gift's floor point.
/// </summary>
public static class PrizeGift
{
    /// <summary>
    /// Ends with a slash because sprite names are appended to it directly.
    /// </summary>
    public const string Sprites = "Sprites/Prize/";

    /// <summary>The gift's objects the scene wires up.</summary>
    public sealed record Parts(
        RectTransform Root,
        Animator Animator,
        EndAnimationListerner Listener,
        GiftEffects Effects,
        RectTransform Body,
        Image Ribbon,
        Image Box,
        RectTransform CarContent,
        GameObject[] Pieces,
        Sway Sway);

    /// <summary>
    /// Row order is the order of Parts.Pieces. The three scraps start at three corners of a grid, x
    /// at -150 or 150 and y at 240 or 90; the fourth corner (150, 90) belongs to LastScrap, which
    /// the tear clip moves instead. Spin is the total turn in degrees over the flight.
    /// </summary>
    private static readonly (string Sprite, Vector2 Size, Vector2 From, Vector2 Mid, Vector2 To, float Spin)[] PieceFlights =
    [
        ("bow", new(300, 210), new(0, 307), new(-140, 500), new(-460, 720), -260),
        ("paper-scrap-0", new(150, 150), new(-150, 240), new(-380, 430), new(-820, 300), 330),
        ("paper-scrap-1", new(150, 150), new(150, 240), new(380, 450), new(840, 330), -320),
        ("paper-scrap-2", new(150, 150), new(-150, 90), new(-420, 260), new(-900, -80), 280),
    ];

    /// <summary>
    /// Siblings made later are drawn over earlier ones, so the order of creation here is the
    /// drawing order: rays, shadow, body, car, scraps.
    /// </summary>
    public static Parts Build(Transform parent, Vector2 floor)
    {
        var root = UiKit.Node("Gift", parent, new Vector2(0.5f), new Vector2(10, 10), floor);

        // Soft rays turning slowly behind the gift from the start, so the scene is never still.
        var idleRays = UiKit.Node("IdleRays", root, new Vector2(0.5f), new Vector2(1500, 1500), new Vector2(0, 210));
        UiKit.Image(idleRays, UiKit.Load(Sprites + "rays"), Color.White.WithAlpha(0.25f));
        var turn = idleRays.GameObject.AddComponent<Sway>();
        turn._degrees = 0;
        turn._turnPerSecond = 7f;

        // Centred 210 above the floor, the middle of the body: its 460 units of height reach from
        // -20 to 440. The rays stay off until the open clip activates them at 0.45 s.
        var rays = UiKit.Node("Rays", root, new Vector2(0.5f), new Vector2(1100, 1100), new Vector2(0, 210));
        UiKit.Image(rays, UiKit.Load(Sprites + "rays"));
        rays.GameObject.SetActive(false);

        UiKit.Image(UiKit.Node("Shadow", root, new Vector2(0.5f), new Vector2(600, 90), new Vector2(0, 4)), UiKit.Load(Sprites + "shadow"));

        // The box stands on the floor point: its pivot is the bottom edge of the box drawing.
        var body = UiKit.Node("Body", root, new Vector2(0.5f), new Vector2(640, 460), Vector2.Zero, new Vector2(0.5f, 20f / 460f));
        // BoxOpen waits inactive and the open clip swaps it with Box at 0.45 s, in the moment the
        // lid starts to rise.
        var box = Layer(body, "Box", "gift-box");
        Layer(body, "BoxOpen", "gift-box-open").GameObject.SetActive(false);
        Layer(body, "Lid", "gift-lid");
        for (int i = 0; i < 4; i++)
        {
            Layer(body, "Wrap" + i, "gift-wrap-" + i);
        }
        // FlyRibbon and Ribbon show the same sprite. FlyRibbon is there for the drop and is
        // switched off at the start of the tear clip; no clip touches Ribbon, which starts hidden
        // and goes out through Parts.
        Layer(body, "FlyRibbon", "gift-ribbon");
        var ribbon = Layer(body, "Ribbon", "gift-ribbon");
        ribbon.GameObject.SetActive(false);

        // A child of the root and not of Body, so the box's shaking and squashing do not carry
        // over to the car. Position and scale equal the open clip's first keys, so nothing jumps
        // when that clip takes over.
        var carContent = UiKit.Node("CarContent", root, new Vector2(0.5f), new Vector2(10, 10), new Vector2(0, 80));
        carContent.LocalScale = new Vector3(0.2f, 0.2f, 1);
        carContent.GameObject.SetActive(false);

        // The scrap of the fourth quarter. It has no animator of its own: the tear clip shows it
        // at 1.62 s, as Wrap3 disappears, and flies it off.
        var last = UiKit.Node("LastScrap", root, new Vector2(0.5f), new Vector2(140, 140), new Vector2(150, 90));
        UiKit.Image(last, UiKit.Load(Sprites + "paper-scrap-3"));
        last.GameObject.SetActive(false);

        var pieces = new GameObject[PieceFlights.Length];
        for (int i = 0; i < pieces.Length; i++)
        {
            var f = PieceFlights[i];
            var rt = UiKit.Node("Piece" + i, root, new Vector2(0.5f), f.Size, f.From);
            UiKit.Image(rt, UiKit.Load(Sprites + f.Sprite));
            var anim = rt.GameObject.AddComponent<Animator>();
            anim.Controller = PieceController(i, f.From, f.Mid, f.To, f.Spin);
            pieces[i] = rt.GameObject;
        }

        // The gift's clips write only to children of the root, while Sway rocks the root itself,
        // so the two movements add up instead of overwriting each other.
        var animator = root.GameObject.AddComponent<Animator>();
        animator.Controller = GiftController();
        // The waiting gift rocks gently on its floor point until it opens.
        var sway = root.GameObject.AddComponent<Sway>();
        sway._degrees = 2.2f;
        sway._period = 2.6f;
        // The events in the gift's clips are given by method name, so the components that own
        // those methods sit on the same object as the Animator.
        var listener = root.GameObject.AddComponent<EndAnimationListerner>();
        var effects = root.GameObject.AddComponent<GiftEffects>();
        return new Parts(root, animator, listener, effects, body, ribbon, box, carContent, pieces, sway);
    }

    /// <summary>
    /// Stretches a sprite over the whole body, so all the layers share one frame and line up
    /// without offsets of their own.
    /// </summary>
    private static Image Layer(RectTransform body, string name, string sprite)
    {
        var img = UiKit.Image(UiKit.Fill(name, body), UiKit.Load(Sprites + sprite));
        return img;
    }

    /// <summary>
    /// The index only makes the names unique; the empty path in the curves means the animated
    /// object itself. The turn is 35% done at 0.35 s, so the bow with -260 stands at -91 degrees
    /// there. The picture stays opaque until 0.6 s and is fully transparent at 0.9 s.
    /// </summary>
    private static AnimatorController PieceController(int i, Vector2 from, Vector2 mid, Vector2 to, float spin)
    {
        var clip = new AnimationClip("fly" + i, 0.9f)
            .AddCurve("", "RectTransform", "AnchoredPosition", AnimationCurve.FromKeys(
                new Vector2Key(0, from), new Vector2Key(0.35f, mid), new Vector2Key(0.9f, to)))
            .LocalRotation("", new FloatKey(0, 0), new FloatKey(0.35f, spin * 0.35f), new FloatKey(0.9f, spin))
            .LocalScale("", new Vector3Key(0, Vector3.One), new Vector3Key(0.1f, new Vector3(1.15f, 1.15f, 1)), new Vector3Key(0.9f, new Vector3(0.75f, 0.75f, 1)))
            .Color("", "Image", new ColorKey(0, Color.White), new ColorKey(0.6f, Color.White), new ColorKey(0.9f, Color.White.WithAlpha(0)));
        var c = new AnimatorController("piece" + i);
        c.AddState("fly", clip);
        return c;
    }

    private static Vector2Key P(float t, float x, float y) => new(t, new Vector2(x, y));

    /// <summary>
    /// Keeps z at 1, since the clips only squash and stretch in the plane.
    /// </summary>
    private static Vector3Key S(float t, float x, float y) => new(t, new Vector3(x, y, 1));

    private static FloatKey R(float t, float deg) => new(t, deg);

    private static AnimatorController GiftController()
    {
        var c = new AnimatorController("gift");
        c.AddState("fly", FlyClip());
        c.AddState("tear", TearClip());
        c.AddState("wait", WaitClip());
        c.AddState("knock", KnockClip());
        c.AddState("open", OpenClip());
        c.AddTransition("fly", "tear").AfterExitTime(1);
        // While tear is held at speed 0 it cannot reach its exit time by itself, so the gift gets
        // to wait only once the state has been brought to its end.
        c.AddTransition("tear", "wait").AfterExitTime(1);
        c.AddTransition("wait", "knock").OnTrigger(PrizeSceneController.TryOpenTrigger);
        // Only wait leads to open, so a gift in the middle of a knock passes through wait first.
        // Open has no way out and is the last state.
        c.AddTransition("wait", "open").OnTrigger(PrizeSceneController.ShowCarTrigger);
        c.AddTransition("knock", "wait").AfterExitTime(1);
        return c;
    }

    private static AnimationClip BodyPosition(this AnimationClip clip, params Vector2Key[] keys)
        => clip.AddCurve("Body", "RectTransform", "AnchoredPosition", AnimationCurve.FromKeys(keys));

    /// <summary>
    /// Touchdown is at 0.6 s, where the knock effect fires; the widest squash follows at 0.64 s,
    /// then bounces of 70 and 16 units. The body ends on the floor, upright and at scale 1, which
    /// is where tear begins.
    /// </summary>
    private static AnimationClip FlyClip() => new AnimationClip("fly", 1.2f)
        .BodyPosition(P(0, 0, 1000), P(0.25f, 0, 820), P(0.45f, 0, 420), P(0.6f, 0, 0), P(0.72f, 0, 70), P(0.86f, 0, 0), P(0.96f, 0, 16), P(1.06f, 0, 0))
        .LocalScale("Body", S(0, 1, 1), S(0.58f, 0.96f, 1.05f), S(0.64f, 1.14f, 0.84f), S(0.74f, 0.94f, 1.07f), S(0.86f, 1.05f, 0.95f), S(0.96f, 0.98f, 1.02f), S(1.1f, 1, 1))
        .LocalRotation("Body", R(0, -14), R(0.6f, 0), R(0.72f, 3), R(0.86f, 0))
        .LocalScale("Shadow", S(0, 0.3f, 0.3f), S(0.6f, 1, 1), S(0.72f, 0.85f, 0.85f), S(0.86f, 1, 1))
        .Color("Shadow", "Image", new ColorKey(0, Color.White.WithAlpha(0.2f)), new ColorKey(0.6f, Color.White))
        .AddEvent(0.6f, nameof(GiftEffects.Knock));

    /// <summary>Held at speed 0 and scrubbed: at k/4 of its length, k quarters of paper are gone.</summary>
    private static AnimationClip TearClip() => new AnimationClip("tear", 2f)
        .Active("Body/FlyRibbon", (0, false))
        .Active("Body/Wrap0", (0, true), (0.49f, false))
        .Active("Body/Wrap1", (0, true), (0.99f, false))
        .Active("Body/Wrap2", (0, true), (1.49f, false))
        .Active("Body/Wrap3", (0, true), (1.62f, false))
        .LocalRotation("Body", R(0, 0), R(0.5f, -3), R(1f, 3), R(1.5f, -2), R(1.62f, 2), R(1.85f, 0))
        .LocalScale("Body", S(0, 1, 1), S(1.5f, 1, 1), S(1.66f, 1.06f, 0.94f), S(1.8f, 0.98f, 1.02f), S(1.92f, 1, 1))
        .Active("LastScrap", (0, false), (1.62f, true), (1.96f, false))
        .AddCurve("LastScrap", "RectTransform", "AnchoredPosition", AnimationCurve.FromKeys(P(0, 150, 90), P(1.62f, 150, 90), P(1.8f, 420, 270), P(1.95f, 760, 0)))
        .LocalRotation("LastScrap", R(0, 0), R(1.62f, 0), R(2f, -260))
        .Color("LastScrap", "Image", new ColorKey(0, Color.White), new ColorKey(1.8f, Color.White), new ColorKey(1.95f, Color.White.WithAlpha(0)))
        // Just after the start, so holding and scrubbing the state at 0 does not announce the arrival again.
        .AddEvent(0.001f, nameof(EndAnimationListerner.stateAnimation), PrizeSceneController.StartFrameAnimEvent);

    /// <summary>
    /// First and last keys are equal, so the loop closes without a jump.
    /// </summary>
    private static AnimationClip WaitClip() => new AnimationClip("wait", 2.4f, loop: true)
        .LocalRotation("Body", R(0, 0), R(0.6f, 2.5f), R(1.2f, 0), R(1.8f, -2.5f), R(2.4f, 0))
        .LocalScale("Body", S(0, 1, 1), S(1.2f, 1.02f, 0.98f), S(2.4f, 1, 1));

    /// <summary>
    /// The rotation is keyed to 0 throughout because wait can be left at any tilt up to 2.5
    /// degrees. The lid's 30 units are relative to the body, so at 0.2 s it rises on top of the
    /// body's own hop of 34.
    /// </summary>
    private static AnimationClip KnockClip() => new AnimationClip("knock", 0.42f)
        .LocalRotation("Body", R(0, 0), R(0.42f, 0))
        .LocalScale("Body", S(0, 1, 1), S(0.08f, 1.1f, 0.88f), S(0.2f, 0.94f, 1.08f), S(0.3f, 1.02f, 0.98f), S(0.42f, 1, 1))
        .BodyPosition(P(0, 0, 0), P(0.08f, 0, 0), P(0.2f, 0, 34), P(0.32f, 0, 0), P(0.42f, 0, 0))
        .AddCurve("Body/Lid", "RectTransform", "AnchoredPosition", AnimationCurve.FromKeys(P(0, 0, 0), P(0.1f, 0, 0), P(0.2f, 0, 30), P(0.3f, 0, 0)))
        .AddEvent(0, nameof(GiftEffects.Knock));

    /// <summary>
    /// Everything turns on 0.45 s: box swap, rays, car, confetti and the OpenPrize event share that
    /// time and must move together. The car lands at 1.6 s and has settled by 1.85 s, when EndOpen
    /// is announced; the clip still runs 2.35 s after that, with the car backing up 30 units from
    /// 2.25 s and then leaving to the right.
    /// </summary>
    private static AnimationClip OpenClip() => new AnimationClip("open", 4.2f)
        .LocalRotation("Body", R(0, 0), R(0.08f, -6), R(0.16f, 6), R(0.24f, -7), R(0.32f, 7), R(0.4f, -4), R(0.45f, 0))
        .LocalScale("Body", S(0, 1, 1), S(0.42f, 1.08f, 0.9f), S(0.52f, 0.95f, 1.06f), S(0.65f, 1, 1))
        .BodyPosition(P(0, 0, 0), P(4.2f, 0, 0))
        .Active("Body/Box", (0, true), (0.45f, false))
        .Active("Body/BoxOpen", (0, false), (0.45f, true))
        .AddCurve("Body/Lid", "RectTransform", "AnchoredPosition", AnimationCurve.FromKeys(P(0, 0, 0), P(0.45f, 0, 0), P(0.8f, 140, 380), P(1.25f, 460, 900)))
        .LocalRotation("Body/Lid", R(0, 0), R(0.45f, 0), R(0.8f, -35), R(1.25f, -90))
        .Active("Body/Lid", (0, true), (1.3f, false))
        .Active("Rays", (0, false), (0.45f, true))
        .LocalScale("Rays", S(0, 0.2f, 0.2f), S(0.45f, 0.2f, 0.2f), S(0.8f, 1.3f, 1.3f), S(1.0f, 1.1f, 1.1f))
        .LocalRotation("Rays", R(0, 0), R(4.2f, 80))
        .Active("CarContent", (0, false), (0.45f, true))
        .AddCurve("CarContent", "RectTransform", "AnchoredPosition", AnimationCurve.FromKeys(
            P(0, 0, 80), P(0.45f, 0, 80), P(1.0f, 0, 430), P(1.15f, 60, 480), P(1.6f, 0, -60),
            P(2.25f, 0, -60), P(2.4f, -30, -60), P(4.2f, 1500, -60)))
        .LocalScale("CarContent", S(0, 0.2f, 0.2f), S(0.45f, 0.2f, 0.2f), S(1.0f, 0.65f, 0.65f), S(1.6f, 1, 1), S(1.7f, 1.08f, 0.92f),
            S(1.85f, 1, 1), S(2.25f, 1, 1), S(2.4f, 0.95f, 1.05f), S(2.55f, 1, 1))
        .LocalRotation("CarContent", R(0, 0), R(0.45f, 0), R(1.15f, -12), R(1.6f, 0), R(2.3f, 0), R(2.45f, 4), R(2.7f, 0))
        .AddEvent(0.45f, nameof(EndAnimationListerner.stateAnimation), PrizeSceneController.OpenPrizeEvent)
        .AddEvent(0.45f, nameof(GiftEffects.Confetti))
        .AddEvent(1.85f, nameof(EndAnimationListerner.stateAnimation), PrizeSceneController.EndOpenEvent)
        .AddEvent(1.85f, nameof(GiftEffects.Beep))
        .AddEvent(2.3f, nameof(GiftEffects.DriveAway));
}
