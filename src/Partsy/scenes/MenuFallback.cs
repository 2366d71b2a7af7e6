using Partsy.core;
using Partsy.Engine.Maths;
using Partsy.Engine.Scene;

namespace Partsy.scenes;

/// <summary>
/// Stand-ins for the items menu and the prize scene until their real builders exist: each shows an empty sky for a
/// moment and goes straight on to the assembly scene with the picture that is current. Remove a name here once its
/// scene is registered for real (registration skips names that already exist).
/// </summary>
public static class MenuFallback
{
    public static void Register()
    {
        foreach (var name in new[] { SceneNames.ItemsScene, SceneNames.PrizeScene })
        {
            if (!Scenes.Exists(name))
            {
                Scenes.Register(name, Build);
            }
        }
    }

    private static void Build()
    {
        UiKit.Camera(GameSceneBuilder.SkyTop);
        new GameObject("Fallback").AddComponent<GoOn>();
    }

    private sealed class GoOn : Behaviour
    {
        protected override void Start() => Scenes.Load(SceneNames.GameScene);
    }
}
