using Partsy.Engine.Scene;

namespace Partsy.Autoplay;

/// <summary>
/// Stands in for the player of a scene that is still the demo placeholder: it looks for a moment and then goes on
/// to the scene that would follow, so a run of the road does not end there.
/// </summary>
public sealed class PlaceholderScenePlayer(string scene, string next) : IScenePlayer
{
    public string Scene { get; } = scene;

    public string Next { get; } = next;

    public void Plan(AutoplayContext ctx)
    {
        if (ctx.PlansInScene == 0)
        {
            ctx.Wait(90);
            return;
        }
        Scenes.Load(Next);
        ctx.Wait(10);
    }
}
