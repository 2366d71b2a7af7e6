using System.Numerics;
using Partsy.Animation;
using Partsy.Audio;
using Partsy.Engine.Animation;
using Partsy.Engine.Audio;
using Partsy.Engine.Diagnostics;
using Partsy.Engine.Maths;
using Partsy.Engine.Physics2D;
using Partsy.Engine.Rendering;
using Partsy.Engine.Routines;
using Partsy.Engine.Scene;
using Partsy.Engine.Storage;

namespace Partsy.Gameplay;

/// <summary>
/// Builds a picture template from its file "Prefabs/&lt;pack&gt;/&lt;picture&gt;": the item with its parts at their
/// assembled places, the silhouette under them, the scatter zones, the decorations and strips of the finish, the
/// finish animations and the picture's sounds: as a template outside the world, or straight into the scene.
/// </summary>
public static class ItemTemplates
{
    public const string PictureNode = "Picture";

    /// <summary>What a picture takes from the scene it is played in.</summary>
    public sealed class SceneParts
    {
        /// <summary>Template of a finish zone (stars and sound included).</summary>
        public FinishPartZone? FinishZone;

        public string TakePartSound = "Vellosound/take_part.ogg";
        public string MoveBackSound = "Vellosound/move_back.ogg";

        /// <summary>Snap distance in world units.</summary>
        public float MinDist = 0.2f;

        /// <summary>Seconds of every glide of a part.</summary>
        public float SecMove = 2f;

        /// <summary>World units below the top edge kept free on the left (the close button).</summary>
        public float LeftTopClear;

        /// <summary>The colour a dropped part pulses from, back to its own colour.</summary>
        public Color PulseFrom = new(1f, 0.8f, 0.45f);

        public float PulseSec = 0.7f;
    }

    /// <summary>The ambient loop of a way of finishing: the sea, the wind or a motor.</summary>
    public static string AmbientOf(string finishKind) => finishKind switch
    {
        FinishClips.Sail => "Sounds/Ambient/sea",
        FinishClips.Fly => "Sounds/Ambient/wind",
        FinishClips.Drive => "Sounds/Ambient/motor",
        _ => "Sounds/Ambient/wind",
    };

    /// <summary>Drawing orders of the template are spread out so that a held part's raised order meets no other part.</summary>
    public const int OrderStep = 10;

    public static string PathOf(string pack, string picture) => "Prefabs/" + pack + "/" + picture;

    // Read picture files by full path: they are read once (ahead, on the thread pool, when the scene is on its way).
    private static readonly Dictionary<string, ItemTemplateData> ReadFiles = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, Task<ItemTemplateData?>> Reading = new(StringComparer.Ordinal);

    /// <summary>Starts reading a picture's file and decoding its sprites on the thread pool.</summary>
    public static void Prefetch(string pack, string picture)
    {
        var path = PathOf(pack, picture);
        var file = Assets.FullPath(path + ".json");
        Resources.PrefetchFolder("Sprites/Items/" + pack + "/" + picture);
        if (ReadFiles.ContainsKey(file) || Reading.ContainsKey(file))
        {
            return;
        }
        var task = Task.Run(() =>
        {
            try
            {
                return File.Exists(file) ? Json.Parse<ItemTemplateData>(File.ReadAllText(file), path) : null;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return null;
            }
        });
        Reading[file] = task;
        BackgroundWork.Track(task);
    }

    /// <summary>A picture's read file, or null (with a log line) when it is missing or unusable.</summary>
    public static ItemTemplateData? Read(string pack, string picture)
    {
        var path = PathOf(pack, picture);
        var file = Assets.FullPath(path + ".json");
        if (ReadFiles.TryGetValue(file, out var known))
        {
            return known;
        }
        if (Reading.Remove(file, out var ahead) && ahead.GetAwaiter().GetResult() is { } fetched)
        {
            ReadFiles[file] = fetched;
            return fetched;
        }
        if (!Resources.Exists(path))
        {
            Debug.LogError($"picture '{path}' does not exist");
            return null;
        }
        var data = Resources.LoadJson<ItemTemplateData>(path);
        if (data is not null)
        {
            ReadFiles[file] = data;
        }
        return data;
    }

    /// <summary>The template of a picture, or null (with a log line) when its file is missing or unusable.</summary>
    public static GameObject? Load(string pack, string picture, SceneParts? scene)
    {
        var data = Read(pack, picture);
        if (data is null)
        {
            return null;
        }
        using (World.Current.Authoring())
        {
            return Build(data, PathOf(pack, picture), scene ?? new SceneParts());
        }
    }

    /// <summary>Builds the template objects of a read template (call inside an authoring scope).</summary>
    public static GameObject? Build(ItemTemplateData data, string path, SceneParts scene)
    {
        GameObject? root = null;
        foreach (var step in BuildSteps(data, path, scene))
        {
            root = step ?? root;
        }
        return root;
    }

    /// <summary>
    /// Builds a picture a part per step; the last step gives its root (none when the picture is unusable). Outside
    /// an authoring scope the picture is built straight into the scene: every step sets the fields of what it
    /// makes before those objects wake.
    /// </summary>
    public static IEnumerable<GameObject?> BuildSteps(ItemTemplateData data, string path, SceneParts scene)
    {
        var world = World.Current;
        GameObject root, picture;
        string kind = KindOf(data);
        var hide = new List<GameObject>();
        var show = new List<GameObject>();
        using (world.Build())
        {
            root = new GameObject("Item " + data.Pack + "/" + data.Key);
            picture = new GameObject(PictureNode, root.Transform);
            if (data.Silhouette is { } sil && LoadSprite(sil.Sprite, path) is { } silSprite)
            {
                var sr = SpriteObject("Silhouette", silSprite, Vec(sil.Position), "Default", -100, picture.Transform);
                hide.Add(sr.GameObject);
            }
        }
        yield return null;

        var parts = new List<ItemPart>();
        var wheels = new List<RotationAnim>();
        foreach (var pd in data.Parts)
        {
            using (world.Build())
            {
                var sprite = LoadSprite(pd.Sprite, path);
                if (sprite is not null)
                {
                    var part = BuildPart(pd, sprite, picture.Transform, scene);
                    parts.Add(part);
                    if (kind == FinishClips.Drive && pd.Wheel)
                    {
                        var spin = part.GameObject.AddComponent<RotationAnim>();
                        spin._to = -360f;
                        wheels.Add(spin);
                    }
                }
            }
            yield return null;
        }
        if (parts.Count == 0)
        {
            Debug.LogError($"picture '{path}' has no usable part");
            EngineObject.Destroy(root);
            yield break;
        }

        var decoNames = new List<string>();
        using (world.Build())
        {
            foreach (var d in data.Decorations)
            {
                if (LoadSprite(d.Sprite, path) is not { } ds)
                {
                    continue;
                }
                var sr = SpriteObject(d.Name, ds, Vec(d.Position), "FinishItem", d.Order * OrderStep, picture.Transform);
                show.Add(sr.GameObject);
                decoNames.Add(d.Name);
            }
        }
        yield return null;

        var zones = new List<PartZone>();
        using (world.Build())
        {
            var zonesNode = new GameObject("Zones", root.Transform);
            var bounds = data.Bounds.Length >= 4 ? new Rect(data.Bounds[0], data.Bounds[1], data.Bounds[2], data.Bounds[3]) : BoundsOf(parts);
            int zi = 0;
            foreach (var def in ZoneLayout.For(bounds, parts.Count, scene.LeftTopClear))
            {
                var zgo = new GameObject("zone-" + zi++, zonesNode.Transform);
                zgo.Transform.LocalPosition = new Vector3(def.Anchor, 0);
                var z = zgo.AddComponent<PartZone>();
                z._direction = def.Direction;
                z._size = def.Size;
                z._margin = def.Margin;
                zones.Add(z);
            }
        }
        yield return null;

        var strips = new List<SpriteRenderer>();
        var fadeIn = new List<string>();
        using (world.Build())
        {
            var stripsNode = new GameObject("Strips", root.Transform);
            for (int i = 0; i < data.Finish.Strips.Length; i++)
            {
                var sd = data.Finish.Strips[i];
                if (LoadSprite(sd.Sprite, path) is not { } ss)
                {
                    strips.Add(null!);
                    continue;
                }
                var sr = SpriteObject("strip-" + i, ss, new Vector2(0, sd.Y), sd.Front ? "Effects" : "Background", sd.Front ? -50 : 1 + i, stripsNode.Transform);
                sr.DrawMode = SpriteDrawMode.Tiled;
                sr.Size = ss.WorldSize;
                show.Add(sr.GameObject);
                strips.Add(sr);
                // The strips' tiles are cut through their pictures at the ends, so a strip sliding in would show a cut
                // edge: they fade in where they are instead.
                fadeIn.Add("Strips/" + sr.Name);
            }
        }
        yield return null;

        using (world.Build())
        {
            var item = root.AddComponent<ItemObj>();
            var focus = root.AddComponent<FocusController>();
            var content = new GameObject("FinishZones", root.Transform);
            item._parts = parts.ToArray();
            item._zones = zones.ToArray();
            item._minDist = scene.MinDist;
            item._finishZonePref = scene.FinishZone;
            item._finishZoneContent = content.Transform;
            item._focusController = focus;
            item._fullNameTakePartSound = scene.TakePartSound;
            item._fullNameMoveBackPart = scene.MoveBackSound;

            var animator = root.AddComponent<Animator>();
            animator.Enabled = false;
            animator.Controller = FinishClips.Controller(ClipOf(data.Pack, kind), PictureNode, decoNames, fadeIn);
            var anim = AddFinish(root, data.Pack, kind, strips, data.Finish.Strips, wheels);
            anim._animator = animator;
            anim._hideObjects = hide.ToArray();
            anim._showObjects = show.ToArray();

            var sound = root.AddComponent<PlayItemSound>();
            var ambient = Resources.LoadClip(AmbientOf(kind));
            sound._clipLoop = ambient is null ? [] : [ambient];
        }
        yield return root;
    }

    private static ItemPart BuildPart(ItemTemplateData.PartData pd, Sprite sprite, Transform parent, SceneParts scene)
    {
        var sr = SpriteObject(pd.Name, sprite, Vec(pd.Position), "Default", pd.Order * OrderStep, parent);
        var go = sr.GameObject;
        var collider = go.AddComponent<PolygonCollider2D>();
        if (pd.Outline.Length == 0)
        {
            var b = sprite.LocalBounds;
            collider.Points = [b.Min, new Vector2(b.XMax, b.YMin), b.Max, new Vector2(b.XMin, b.YMax)];
        }
        else
        {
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

    /// <summary>The finish behaviours of the pack: the main one with its strip, and one more for every further strip.</summary>
    private static DefaultAnim AddFinish(GameObject root, string pack, string kind, List<SpriteRenderer> strips,
        ItemTemplateData.StripData[] data, List<RotationAnim> wheels)
    {
        int next = 0;
        CloudPartAnim MainStrip()
        {
            var c = StripAnim(strips, data, next);
            next++;
            return c;
        }
        DefaultAnim anim = pack switch
        {
            "ships" => Add<ShipAnim>(root, a => a._cloud = MainStrip()),
            "boats" => Add<BoatAnim>(root, a => a._cloud = MainStrip()),
            "balloons" => Add<BalloonAnim>(root, a => a._cloudAnim = MainStrip()),
            "hangGliders" => Add<HandGliderAnim>(root, a => a._cloudAnim = MainStrip()),
            _ when kind == FinishClips.Drive => Add<TrainAnim>(root, a =>
            {
                a._rails = MainStrip();
                a._wheels = wheels.ToArray();
            }),
            _ when kind == FinishClips.Sail => Add<BoatAnim>(root, a => a._cloud = MainStrip()),
            _ when kind == FinishClips.Fly => Add<BalloonAnim>(root, a => a._cloudAnim = MainStrip()),
            _ => root.AddComponent<DefaultAnim>(),
        };
        for (; next < strips.Count; next++)
        {
            if (strips[next] is null)
            {
                continue;
            }
            root.AddComponent<CloudStripAnim>()._strip = StripAnim(strips, data, next);
        }
        return anim;
    }

    private static T Add<T>(GameObject root, Action<T> set) where T : DefaultAnim, new()
    {
        var a = root.AddComponent<T>();
        set(a);
        return a;
    }

    private static CloudPartAnim StripAnim(List<SpriteRenderer> strips, ItemTemplateData.StripData[] data, int i)
        => i < strips.Count
            ? new CloudPartAnim { _cloud = strips[i], sec = data[i].Sec, rightAnim = data[i].Right, _slideIn = false }
            : new CloudPartAnim();

    private static string KindOf(ItemTemplateData data) => data.Finish.Kind switch
    {
        FinishClips.Sail or FinishClips.Fly or FinishClips.Drive or FinishClips.Float => data.Finish.Kind,
        _ => FinishClips.Float,
    };

    /// <summary>Hang gliders glide where balloons rise.</summary>
    private static string ClipOf(string pack, string kind) => pack == "hangGliders" && kind == FinishClips.Fly ? FinishClips.Glide : kind;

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

    private static Sprite? LoadSprite(string spritePath, string picturePath)
    {
        var s = Resources.LoadSprite(spritePath);
        if (s is null)
        {
            Debug.LogError($"picture '{picturePath}': sprite '{spritePath}' is missing");
        }
        return s;
    }

    private static Rect BoundsOf(List<ItemPart> parts)
    {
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

    private static Vector2 Vec(float[] v) => v.Length >= 2 ? new Vector2(v[0], v[1]) : Vector2.Zero;

    private static Vector2[] Points(float[][] path)
    {
        var pts = new Vector2[path.Length];
        for (int i = 0; i < path.Length; i++)
        {
            pts[i] = Vec(path[i]);
        }
        return pts;
    }
}
