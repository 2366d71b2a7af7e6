/*
 * Loads a real picture template, overwrites its two finish fields in memory, builds the scene
 * object from it and reads back what was attached. The rows of Finishes feed the theory one at a
 * time. A known anim name decides the behaviour; an empty or unknown one leaves the choice to the
 * kind, and only the unknown name costs a warning.
 */
using Partsy.Animation;
using Partsy.Engine.Animation;
using Partsy.Engine.Scene;
using Partsy.Engine.Storage;
using Partsy.Gameplay;

namespace Partsy.Tests.Gameplay;

/// <summary>A picture comes alive with the finish behaviour and clip its template names, whatever its pack.</summary>
public class FinishOfTemplateTests : GameFixture
{
    /// <summary>
    /// The glider row pairs the kind Fly with the Glide clip, which shows that a known anim settles
    /// the clip as well as the behaviour.
    /// </summary>
    public static TheoryData<string, string, string, string, int> Finishes() => new()
    {
        // anim, kind, main behaviour, clip, warnings
        { FinishAnims.Glider, FinishClips.Fly, nameof(HandGliderAnim), "finish-" + FinishClips.Glide, 0 },
        { FinishAnims.Ship, FinishClips.Drive, nameof(ShipAnim), "finish-" + FinishClips.Drive, 0 },
        { "", FinishClips.Sail, nameof(BoatAnim), "finish-" + FinishClips.Sail, 0 },
        { "", FinishClips.Fly, nameof(BalloonAnim), "finish-" + FinishClips.Fly, 0 },
        { "", FinishClips.Drive, nameof(TrainAnim), "finish-" + FinishClips.Drive, 0 },
        { "", FinishClips.Float, nameof(DefaultAnim), "finish-" + FinishClips.Float, 0 },
        { "rocket", FinishClips.Fly, nameof(BalloonAnim), "finish-" + FinishClips.Fly, 1 },
    };

    [Theory]
    [MemberData(nameof(Finishes))]
    public void A_template_names_its_finish_behaviour_else_its_kind_gives_one(string anim, string kind, string main, string clip, int warnings)
    {
        // A boat picture of ours, told to finish otherwise: the pack's name has no say.
        const string path = "Prefabs/boats/0";
        var data = Json.Parse<ItemTemplateData>(File.ReadAllText(Assets.FullPath(path + ".json")), path)!;
        data.Finish.Anim = anim;
        data.Finish.Kind = kind;

        GameObject root;
        using (World.Current.Authoring())
        {
            root = ItemTemplates.Build(data, path, new ItemTemplates.SceneParts())!;
        }

        // The lookup goes by the base type, so the runtime type's name tells which subclass was
        // added; index 0 is the main behaviour.
        Assert.Equal(main, root.GetComponents<DefaultAnim>()[0].GetType().Name);
        Assert.Equal(clip, root.GetComponent<Animator>()!.Controller!.States[0].Clip!.Name);
        Assert.Equal(warnings, Engine.Diagnostics.Debug.WarningCount);
        Assert.Equal(0, Engine.Diagnostics.Debug.ErrorCount);
    }
}
