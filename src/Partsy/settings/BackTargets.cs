using Partsy.Core;

namespace Partsy.Settings;

/// <summary>Where Escape leads from each scene, as the scene's back or close button does.</summary>
public static class BackTargets
{
    /// <summary>The scene one step back; null where there is none (the packs menu, unknown scenes).</summary>
    public static string? Of(string scene) => scene switch
    {
        SceneNames.ItemsScene => SceneNames.PacksScene,
        SceneNames.GameScene => SceneNames.ItemsScene,
        SceneNames.PrizeScene => SceneNames.CarScene,
        SceneNames.CarScene => SceneNames.PacksScene,
        SceneBuilders.CarTestSceneBuilder.SceneName => SceneNames.PacksScene,
        _ => null,
    };
}
