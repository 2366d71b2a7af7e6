/*
 * Turns a read picture template into a tree of scene objects, in stages that
 * `ItemTemplates.BuildSteps` runs one after the other. `Frame` has to come first, since it creates
 * the root and the picture node under which the later stages hang their objects. The stages share
 * lists of what they made, and `Behaviours` comes last because it copies those lists into the
 * components that play the picture. A sprite that cannot be loaded is logged and its object left
 * out, while the rest of the picture is still built.
 */
using System.Numerics;
using Partsy.Animation;
using Partsy.Audio;
using Partsy.Engine.Animation;
using Partsy.Engine.Diagnostics;
using Partsy.Engine.Maths;
using Partsy.Engine.Physics2D;
using Partsy.Engine.Rendering;
using Partsy.Engine.Scene;
using Partsy.Engine.Storage;

namespace Partsy.Gameplay;

/// <summary>
/// One picture on its way from its template to objects: each step makes one layer of it (the frame with the
/// silhouette, a part, the decorations, the scatter zones, the finish strips, the behaviours) and keeps what the
/// later steps wire together. Call every step inside a build or authoring scope.
/// </summary>
internal sealed class PictureBuild(ItemTemplateData data, string path, ItemTemplates.SceneParts scene)
{
    /// <summary>
    /// Settled once, with an unknown kind already turned into the floating one, so the later
    /// comparisons and the choice of clip and sound need no check of their own.
    /// </summary>
    private readonly string _kind = KindOf(data);
    /// <summary>
    /// Goes to the finish behaviour as the objects to hide; `_show` is its counterpart and collects
    /// the decorations and strips.
    /// </summary>
    private readonly List<GameObject> _hide = new();
    private readonly List<GameObject> _show = new();
    /// <summary>
    /// Filled only for a driving picture, and handed on only when the finish behaviour is the
    /// train.
    /// </summary>
    private readonly List<RotationAnim> _wheels = new();
    /// <summary>
    /// Names of the decorations really made, so the finish clip is not given one whose sprite was
    /// missing.
    /// </summary>
    private readonly List<string> _decoNames = new();
    private readonly List<PartZone> _zones = new();
    /// <summary>
    /// Runs index for index with the template's strips, null entries included, because `StripAnim`
    /// reads both lists with the same index.
    /// </summary>
    private readonly List<SpriteRenderer> _strips = new();
    private Transform _picture = null!;

    public GameObject Root { get; private set; } = null!;

    /// <summary>
    /// Holds just the parts whose sprite loaded. The caller stops and destroys the root when it
    /// stays empty, so the later steps can count on at least one part.
    /// </summary>
    public List<ItemPart> Parts { get; } = new();

    /// <summary>The root and the picture node, with the silhouette shown while the parts are away.</summary>
    public void Frame()
    {
        Root = new GameObject("Item " + data.Pack + "/" + data.Key);
        _picture = new GameObject(ItemTemplates.PictureNode, Root.Transform).Transform;
        if (data.Silhouette is { } sil && LoadSprite(sil.Sprite) is { } silSprite)
        {
            // Parts lie on the same layer at their order times 10, so -100 keeps the silhouette
            // beneath every part whose order is above -10.
            var sr = SpriteObject("Silhouette", silSprite, Vec(sil.Position), "Default", -100, _picture);
            _hide.Add(sr.GameObject);
        }
    }

    /// <summary>One draggable part at its assembled place; a part the art marks as a wheel spins when the picture drives.</summary>
    public void Part(ItemTemplateData.PartData pd)
    {
        if (LoadSprite(pd.Sprite) is not { } sprite)
        {
            return;
        }
        var part = BuildPart(pd, sprite);
        Parts.Add(part);
        if (_kind == FinishClips.Drive && pd.Wheel)
        {
            var spin = part.GameObject.AddComponent<RotationAnim>();
            spin._to = -360f;
            _wheels.Add(spin);
        }
    }

    /// <summary>The decorations, hidden until the finish.</summary>
    public void Decorations()
    {
        foreach (var d in data.Decorations)
        {
            if (LoadSprite(d.Sprite) is not { } ds)
            {
                continue;
            }
            // This is the layer a placed part moves to, and the orders use the same step, so the
            // two interleave: a decoration of order 3 (30) is drawn over a placed part of order 2
            // (20).
            var sr = SpriteObject(d.Name, ds, Vec(d.Position), "FinishItem", d.Order * ItemTemplates.OrderStep, _picture);
            _show.Add(sr.GameObject);
            _decoNames.Add(d.Name);
        }
    }

    /// <summary>The scatter zones around the picture's bounds.</summary>
    public void Zones()
    {
        var zonesNode = new GameObject("Zones", Root.Transform);
        // Without bounds in the template, the area is measured from the parts already built, which
        // is why this step must follow them.
        var bounds = data.Bounds.Length >= 4 ? new Rect(data.Bounds[0], data.Bounds[1], data.Bounds[2], data.Bounds[3]) : BoundsOf(Parts);
        int zi = 0;
        // Counts the parts that were built, not those listed in the template, since some may have
        // been skipped.
        foreach (var def in ZoneLayout.For(bounds, Parts.Count, scene.LeftTopClear))
        {
            var zgo = new GameObject("zone-" + zi++, zonesNode.Transform);
            zgo.Transform.LocalPosition = new Vector3(def.Anchor, 0);
            var z = zgo.AddComponent<PartZone>();
            z._direction = def.Direction;
            z._size = def.Size;
            z._margin = def.Margin;
            _zones.Add(z);
        }
    }

    /// <summary>The finish strips, tiled and hidden until the finish; a strip whose sprite is missing keeps its place as null.</summary>
    public void Strips()
    {
        var stripsNode = new GameObject("Strips", Root.Transform);
        for (int i = 0; i < data.Finish.Strips.Length; i++)
        {
            var sd = data.Finish.Strips[i];
            if (LoadSprite(sd.Sprite) is not { } ss)
            {
                // Dropping the entry would shift the rest: with strip 0 missing, strip 1 would run
                // with the time and direction of strip 0.
                _strips.Add(null!);
                continue;
            }
            // Back strips stack in template order, strip 0 at 1 and strip 1 at 2, so a later one
            // covers an earlier one.
            var sr = SpriteObject("strip-" + i, ss, new Vector2(0, sd.Y), sd.Front ? "Effects" : "Background", sd.Front ? -50 : 1 + i, stripsNode.Transform);
            sr.DrawMode = SpriteDrawMode.Tiled;
            sr.Size = ss.WorldSize;
            _show.Add(sr.GameObject);
            _strips.Add(sr);
        }
    }

    /// <summary>The item, its focus, its finish animations and its sounds, wired to what the earlier steps made.</summary>
    public void Behaviours()
    {
        var item = Root.AddComponent<ItemObj>();
        var focus = Root.AddComponent<FocusController>();
        var content = new GameObject("FinishZones", Root.Transform);
        item._parts = Parts.ToArray();
        item._zones = _zones.ToArray();
        item._minDist = scene.MinDist;
        item._finishZonePref = scene.FinishZone;
        item._finishZoneContent = content.Transform;
        item._focusController = focus;
        item._fullNameTakePartSound = scene.TakePartSound;
        item._fullNameMoveBackPart = scene.MoveBackSound;

        var animator = Root.AddComponent<Animator>();
        animator.Enabled = false;
        animator.Controller = FinishClips.Controller(ClipOf(data.Finish.Anim, _kind), ItemTemplates.PictureNode, _decoNames);
        // Only the main behaviour gets the animator and the objects to hide and show; those added
        // for further strips do not.
        var anim = AddFinish();
        anim._animator = animator;
        anim._hideObjects = _hide.ToArray();
        anim._showObjects = _show.ToArray();

        var sound = Root.AddComponent<PlayItemSound>();
        var ambient = Resources.LoadClip(ItemTemplates.AmbientOf(_kind));
        // A missing sound gives an empty list rather than a list holding null.
        sound._clipLoop = ambient is null ? [] : [ambient];
    }

    private ItemPart BuildPart(ItemTemplateData.PartData pd, Sprite sprite)
    {
        // Starts on the layer that `ItemPart` calls its start layer; everything below is added to
        // this same object.
        var sr = SpriteObject(pd.Name, sprite, Vec(pd.Position), "Default", pd.Order * ItemTemplates.OrderStep, _picture);
        var go = sr.GameObject;
        var collider = go.AddComponent<PolygonCollider2D>();
        if (pd.Outline.Length == 0)
        {
            var b = sprite.LocalBounds;
            // With no outline the part is grabbed by its sprite's rectangle, listed from the lower
            // left corner counter-clockwise.
            collider.Points = [b.Min, new Vector2(b.XMax, b.YMin), b.Max, new Vector2(b.XMin, b.YMax)];
        }
        else
        {
            // The number of paths is set first, as each outline is then stored by its index.
            collider.PathCount = pd.Outline.Length;
            for (int i = 0; i < pd.Outline.Length; i++)
            {
                collider.SetPath(i, Points(pd.Outline[i]));
            }
        }
        var drag = go.AddComponent<DragParts>();
        drag._secMove = scene.SecMove;
        var focus = go.AddComponent<FocusObject>();
        var pulse = go.AddComponent<ColorAnim>();
        pulse._sprite = sr;
        pulse._fromColor = scene.PulseFrom;
        pulse._ToColorColor = Color.White;
        pulse._sec = scene.PulseSec;
        var part = go.AddComponent<ItemPart>();
        part._id = pd.Id;
        part._sprite = sr;
        part._dragPart = drag;
        part._focusObject = focus;
        part._colorAnim = pulse;
        return part;
    }

    /// <summary>
    /// The finish behaviours: the main one with its strip (the template's, else the one of its kind), and one more for
    /// every further strip.
    /// </summary>
    private DefaultAnim AddFinish()
    {
        var root = Root;
        var strips = _strips;
        var stripData = data.Finish.Strips;
        // Index of the first strip not yet taken, shared by `MainStrip` and the loop below. With
        // three strips, a boat takes strip 0 and the loop gives 1 and 2 a behaviour each; a plain
        // `DefaultAnim` takes none, so the loop starts at 0.
        int next = 0;
        CloudPartAnim MainStrip()
        {
            var c = StripAnim(strips, stripData, next);
            next++;
            return c;
        }
        DefaultAnim anim = AnimOf(data.Finish.Anim, _kind) switch
        {
            FinishAnims.Ship => Add<ShipAnim>(root, a => a._cloud = MainStrip()),
            FinishAnims.Boat => Add<BoatAnim>(root, a => a._cloud = MainStrip()),
            FinishAnims.Balloon => Add<BalloonAnim>(root, a => a._cloudAnim = MainStrip()),
            FinishAnims.Glider => Add<HandGliderAnim>(root, a => a._cloudAnim = MainStrip()),
            FinishAnims.Train => Add<TrainAnim>(root, a =>
            {
                a._rails = MainStrip();
                a._wheels = _wheels.ToArray();
            }),
            _ => root.AddComponent<DefaultAnim>(),
        };
        for (; next < strips.Count; next++)
        {
            if (strips[next] is null)
            {
                continue;
            }
            root.AddComponent<CloudStripAnim>()._strip = StripAnim(strips, stripData, next);
        }
        return anim;
    }

    /// <summary>
    /// Runs `set` before returning, so a main strip is already counted when the loop over the
    /// further strips begins.
    /// </summary>
    private static T Add<T>(GameObject root, Action<T> set) where T : DefaultAnim, new()
    {
        var a = root.AddComponent<T>();
        set(a);
        return a;
    }

    /// <summary>
    /// Past the end of the list it gives a blank strip, so a ship or balloon in a template without
    /// strips still has its field filled.
    /// </summary>
    private static CloudPartAnim StripAnim(List<SpriteRenderer> strips, ItemTemplateData.StripData[] data, int i)
        => i < strips.Count
            ? new CloudPartAnim { _cloud = strips[i], sec = data[i].Sec, rightAnim = data[i].Right }
            : new CloudPartAnim();

    /// <summary>
    /// Static because a field initialiser calls it, where no instance method can be used.
    /// </summary>
    private static string KindOf(ItemTemplateData data) => data.Finish.Kind switch
    {
        FinishClips.Sail or FinishClips.Fly or FinishClips.Drive or FinishClips.Float => data.Finish.Kind,
        _ => FinishClips.Float,
    };

    /// <summary>The template's finish behaviour when it names a known one, else the one of its kind (none for a floating picture).</summary>
    private string AnimOf(string anim, string kind)
    {
        switch (anim)
        {
            case FinishAnims.Ship or FinishAnims.Boat or FinishAnims.Balloon or FinishAnims.Glider or FinishAnims.Train:
                return anim;
            case "":
                break;
            default:
                // An unknown name costs only this warning: the choice goes on by kind, just as for
                // an empty name.
                Debug.LogWarning($"picture '{path}': unknown finish anim '{anim}', using the one of its kind");
                break;
        }
        return kind switch
        {
            FinishClips.Drive => FinishAnims.Train,
            FinishClips.Sail => FinishAnims.Boat,
            FinishClips.Fly => FinishAnims.Balloon,
            _ => "",
        };
    }

    /// <summary>Hang gliders glide where balloons rise.</summary>
    private static string ClipOf(string anim, string kind) => anim == FinishAnims.Glider && kind == FinishClips.Fly ? FinishClips.Glide : kind;

    /// <summary>
    /// The position is local to the parent, so template coordinates can be passed on unchanged.
    /// </summary>
    private static SpriteRenderer SpriteObject(string name, Sprite sprite, Vector2 position, string layer, int order, Transform parent)
    {
        var go = new GameObject(name, parent);
        go.Transform.LocalPosition = new Vector3(position, 0);
        var sr = go.AddComponent<SpriteRenderer>();
        sr.Sprite = sprite;
        sr.SortingLayerName = layer;
        sr.SortingOrder = order;
        return sr;
    }

    private Sprite? LoadSprite(string spritePath)
    {
        var s = Resources.LoadSprite(spritePath);
        if (s is null)
        {
            Debug.LogError($"picture '{path}': sprite '{spritePath}' is missing");
        }
        return s;
    }

    private static Rect BoundsOf(List<ItemPart> parts)
    {
        // Starts inside out so that the first part sets all four edges; parts spanning x -1 to 2
        // and 1 to 4 give -1 to 4. The list must not be empty.
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (var p in parts)
        {
            var b = p.Sprite.Bounds;
            x0 = MathF.Min(x0, b.XMin);
            y0 = MathF.Min(y0, b.YMin);
            x1 = MathF.Max(x1, b.XMax);
            y1 = MathF.Max(y1, b.YMax);
        }
        return Rect.MinMax(x0, y0, x1, y1);
    }

    /// <summary>
    /// Fewer than two numbers give the origin, and numbers after the second are ignored.
    /// </summary>
    private static Vector2 Vec(float[] v) => v.Length >= 2 ? new Vector2(v[0], v[1]) : Vector2.Zero;

    internal static Vector2[] Points(float[][] path)
    {
        var pts = new Vector2[path.Length];
        for (int i = 0; i < path.Length; i++)
        {
            pts[i] = Vec(path[i]);
        }
        return pts;
    }
}
