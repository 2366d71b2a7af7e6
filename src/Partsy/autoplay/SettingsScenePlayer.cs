namespace Partsy.Autoplay;

/// <summary>Plays a scene that has a settings button and nothing else to do: the settings round, then waiting.</summary>
public sealed class SettingsScenePlayer(string scene) : IScenePlayer
{
    public string Scene { get; } = scene;

    public void Plan(AutoplayContext ctx)
    {
        if (!SettingsAutoplay.Plan(ctx))
        {
            ctx.Wait(120);
        }
    }
}
