using System.Numerics;
using Partsy.Animation;
using Partsy.Engine.Diagnostics;
using Partsy.Engine.Maths;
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
        public float MinDist = AssemblyDefaults.SnapDistance;

        /// <summary>Seconds of every glide of a part.</summary>
        public float SecMove = AssemblyDefaults.GlideSeconds;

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

    /// <summary>Starts reading a picture's file and decoding its sprites on the thread pool.</summary>
    public static void Prefetch(string pack, string picture)
    {
        Resources.PrefetchFolder("Sprites/Items/" + pack + "/" + picture);
        TemplateReadAhead.Prefetch(PathOf(pack, picture));
    }

    /// <summary>A picture's read file, or null (with a log line) when it is missing or cannot be played.</summary>
    public static ItemTemplateData? Read(string pack, string picture)
    {
        var data = TemplateReadAhead.Read(PathOf(pack, picture));
        if (data is not null && PictureCheck.Problem(data) is { } problem)
        {
            Debug.LogError($"picture '{PathOf(pack, picture)}.json' cannot be played: {problem}");
            return null;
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
        var build = new PictureBuild(data, path, scene);
        using (world.Build())
        {
            build.Frame();
        }
        yield return null;
        foreach (var part in data.Parts)
        {
            using (world.Build())
            {
                build.Part(part);
            }
            yield return null;
        }
        if (build.Parts.Count == 0)
        {
            Debug.LogError($"picture '{path}' has no usable part");
            EngineObject.Destroy(build.Root);
            yield break;
        }
        foreach (var step in new Action[] { build.Decorations, build.Zones, build.Strips })
        {
            using (world.Build())
            {
                step();
            }
            yield return null;
        }
        using (world.Build())
        {
            build.Behaviours();
        }
        yield return build.Root;
    }
}
