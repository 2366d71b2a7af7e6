/*
 * Sets up the shared stage for gameplay tests: a null renderer, a camera, a recording sound pool
 * and a pointer driven by a script. Press, MoveTo, Release and Tap queue pointer steps and then
 * run frames until the script is empty, so their effects have happened when they return. Item
 * builds a small picture from plain numbers, and Pos reads places back in world units. Several of
 * the hooks set here are static, so the constructor sets them anew and Dispose swaps the sound
 * pool out.
 */
using System.Numerics;
using Partsy.Ads;
using Partsy.Audio;
using Partsy.Core;
using Partsy.Engine.Input;
using Partsy.Engine.Maths;
using Partsy.Engine.Physics2D;
using Partsy.Engine.Rendering;
using Partsy.Engine.Scene;
using Partsy.Gameplay;
using Partsy.Platform;

namespace Partsy.Tests.Gameplay;

/// <summary>
/// A game fixture whose frames take their pointer from a script through the real input path, with a camera of
/// half-height 5 at the origin (one world unit is 72 pixels on the 1280 × 720 null screen) and the gameplay's
/// static events cleared.
/// </summary>
public class GameplayRig : GameFixture
{
    /// <summary>
    /// One frame object is reused, so it must be cleared before each poll or the last frame's input
    /// would linger.
    /// </summary>
    private readonly InputFrame _frame = new();

    public GameplayRig(int seed = 7)
    {
        InputSystem.Reset();
        // A fixed seed makes the random scatter repeat from run to run.
        Rng.Init(seed);
        Backend = new NullRenderBackend(1280, 720);
        Graphics.Backend = Backend;
        Loop.Input = () =>
        {
            _frame.Clear();
            Script.Poll(_frame);
            InputSystem.Process(_frame);
        };
        Cam = new GameObject("Camera").AddComponent<Camera>();
        Cam.OrthographicSize = 5f;
        NativeSoundAndroid.Pool = Pool;
        AudioController.Init();
    }

    /// <summary>The sound pool: what was loaded, played and unloaded, by name.</summary>
    public RecordingPool Pool { get; } = new();

    /// <summary>
    /// Ids are positions in _names counted from 1: the first Load returns 1 and Play(1) looks up
    /// _names[0]. Unload leaves the name in the list, so later ids don't shift, and loading a name
    /// twice gives two ids.
    /// </summary>
    public sealed class RecordingPool : ISoundPool
    {
        private readonly List<string> _names = new();

        public List<string> Calls { get; } = new();

        public void Create(int maxStreams)
        {
        }

        public int Load(string fullName)
        {
            _names.Add(fullName);
            Calls.Add("load " + fullName);
            return _names.Count;
        }

        public int Play(int id, float leftVolume, float rightVolume, int priority, int loop, float rate)
        {
            Calls.Add("play " + _names[id - 1]);
            return 1;
        }

        public void Unload(int id) => Calls.Add("unload " + _names[id - 1]);
    }

    /// <summary>One-shots the audio controller is playing of a clip.</summary>
    public static int Playing(Engine.Audio.AudioClip clip)
    {
        int n = 0;
        foreach (var s in AudioController.Holder!.GetComponents<Engine.Audio.AudioSource>())
        {
            // Clips are matched by reference, so another clip of the same name is not counted.
            if (s.Clip == clip && !s.IsDestroyed)
            {
                n++;
            }
        }
        return n;
    }

    public override void Dispose()
    {
        NativeSoundAndroid.Pool = new DesktopSoundPool();
        base.Dispose();
    }

    public InputScript Script { get; } = new();
    public NullRenderBackend Backend { get; }
    public Camera Cam { get; }

    /// <summary>
    /// Needs a main camera. With the rig's camera, world x = 1 lands at pixel 640 + 72 = 712.
    /// </summary>
    public static Vector2 Screen(Vector2 world) => Camera.Main!.WorldToScreenPoint(new Vector3(world, 0));

    /// <summary>Runs until the script is played out.</summary>
    public void Play()
    {
        // Tick polls the script through Loop.Input, and that is what drains it and ends the loop.
        while (!Script.Idle)
        {
            Tick();
        }
    }

    public void Press(Vector2 world)
    {
        // The pointer first rests on the point for one frame while up, so the press begins there
        // and not as a drag from its last position. It stays down until Release.
        Script.Hold(Screen(world), false, 1);
        Script.Hold(Screen(world), true, 1);
        Play();
    }

    /// <summary>Moves the held pointer to a world point in a few steps (the last one exactly there).</summary>
    public void MoveTo(Vector2 world, int steps = 4)
    {
        var from = Script.LastPosition;
        var to = Screen(world);
        // Starts at 1 because step 0 would repeat the current position. With four steps the
        // pointer stops at 0.25, 0.5, 0.75 and 1 of the way, measured in screen pixels.
        for (int i = 1; i <= steps; i++)
        {
            Script.Enqueue(new InputScript.Step(Vector2.Lerp(from, to, i / (float)steps), true));
        }
        Play();
    }

    public void Release()
    {
        // Lets go where the pointer last was, so the release adds no movement.
        Script.Hold(Script.LastPosition, false, 1);
        Play();
    }

    public void Tap(Vector2 world)
    {
        Script.Tap(Screen(world), 2);
        Play();
    }

    public static Sprite Sprite(float width, float height)
    {
        var t = Graphics.CreateTexture(1, 1, new byte[] { 255, 255, 255, 255 }, "part");
        // At 100 pixels per unit a width of 2 gives a rect 200 wide and so a sprite 2 units wide,
        // although the texture is a single pixel.
        return new Sprite(t, new Rect(0, 0, width * 100, height * 100), new Vector2(0.5f, 0.5f), 100f, "part");
    }

    /// <summary>
    /// A picture built and created like a template: parts of the given kinds, sizes and assembled places (square
    /// outlines), fixed scatter zones, and a finish zone template with stars and a sound.
    /// </summary>
    public ItemObj Item((int Id, Vector2 At, Vector2 Size)[] parts, Rect[] zones, float minDist = 0.2f, float secMove = 1f)
    {
        GameObject template;
        using (World.Current.Authoring())
        {
            template = new GameObject("Item");
            var list = new List<ItemPart>();
            for (int i = 0; i < parts.Length; i++)
            {
                var (id, at, size) = parts[i];
                var go = new GameObject("part-" + i, template.Transform);
                go.Transform.LocalPosition = new Vector3(at, 0);
                var sr = go.AddComponent<SpriteRenderer>();
                sr.Sprite = Sprite(size.X, size.Y);
                sr.SortingOrder = i * 10;
                // Corners run around the centre in order: a size of (2, 1) gives (-1, -0.5), (1,
                // -0.5), (1, 0.5), (-1, 0.5).
                var h = size / 2;
                go.AddComponent<PolygonCollider2D>().Points = [-h, new Vector2(h.X, -h.Y), h, new Vector2(-h.X, h.Y)];
                var drag = go.AddComponent<DragParts>();
                drag._secMove = secMove;
                var focus = go.AddComponent<FocusObject>();
                var pulse = go.AddComponent<Partsy.Animation.ColorAnim>();
                pulse._sprite = sr;
                pulse._fromColor = new Color(1, 0.5f, 0.5f);
                var part = go.AddComponent<ItemPart>();
                // Ids come from the caller and may repeat for identical parts; the object's name
                // holds the index and stays unique.
                part._id = id;
                part._sprite = sr;
                part._dragPart = drag;
                part._focusObject = focus;
                part._colorAnim = pulse;
                list.Add(part);
            }
            var zonesNode = new GameObject("Zones", template.Transform);
            var pz = new List<PartZone>();
            foreach (var r in zones)
            {
                var zgo = new GameObject("zone", zonesNode.Transform);
                var z = zgo.AddComponent<PartZone>();
                z.MoveZone(r);
                pz.Add(z);
            }
            var item = template.AddComponent<ItemObj>();
            item._parts = list.ToArray();
            item._zones = pz.ToArray();
            item._minDist = minDist;
            item._focusController = template.AddComponent<FocusController>();
            item._finishZonePref = FinishZoneTemplate(Clip("snap"));
            item._fullNameTakePartSound = "take";
            item._fullNameMoveBackPart = "back";
        }
        // The template only serves as the source; tests play with the copy, made after the
        // authoring scope has closed.
        var copy = EngineObject.Instantiate(template).GetComponent<ItemObj>()!;
        return copy;
    }

    public static FinishPartZone FinishZoneTemplate(Engine.Audio.AudioClip snap)
    {
        // Opens its own scope, so it works both alone and nested inside the one in Item.
        using (World.Current.Authoring())
        {
            var go = new GameObject("FinishZone");
            var collider = go.AddComponent<PolygonCollider2D>();
            var order = go.AddComponent<SpriteRenderer>();
            var stars = new GameObject("Stars", go.Transform);
            stars.SetActive(false);
            var zone = go.AddComponent<FinishPartZone>();
            zone._collider = collider;
            zone._order = order;
            zone._stars = stars;
            zone._putPart = snap;
            return zone;
        }
    }

    public static Vector2 Pos(Component c)
    {
        var p = c.Transform.Position;
        return new Vector2(p.X, p.Y);
    }
}
