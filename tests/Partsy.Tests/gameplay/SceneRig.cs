using Partsy.Core;
using Partsy.Engine.Rendering;
using Partsy.Engine.Scene;
using Partsy.Gameplay;

namespace Partsy.Tests.Gameplay;

/// <summary>The real assembly scene on the null screen, with stand-ins for the scenes it leads to.</summary>
public class SceneRig : GameplayRig
{
    public SceneRig()
    {
        Engine.Scene.EngineObject.DestroyImmediate(Cam.GameObject);
        SortingLayers.Set(PartsyGame.Layers);
        Scenes.Register(SceneNames.GameScene, SceneBuilders.GameSceneBuilder.Build);
        foreach (var name in new[] { SceneNames.ItemsScene, SceneNames.PrizeScene, SceneNames.CarScene })
        {
            Scenes.Register(name, static () => { });
        }
        GameController.Ini();
    }

    public GameSceneController Controller => GameObject.FindObjectOfType<GameSceneController>()!;

    public ItemObj Picture => Controller.Item!;

    /// <summary>Loads the assembly scene with a picture current and runs its first frame.</summary>
    public void Open(string? pack, string? picture, int width = 1280, int height = 720)
    {
        Backend.ScreenWidth = width;
        Backend.ScreenHeight = height;
        GameController.PlayerData.CurrPackKey = pack;
        GameController.PlayerData.CurrItemKey = picture;
        Scenes.LoadNow(SceneNames.GameScene);
        Tick();
    }

    /// <summary>Puts every part into its place as a snap during a drag would.</summary>
    public void FinishPicture()
    {
        var item = Picture;
        foreach (var part in item.Parts.ToArray())
        {
            if (part.IsFinish)
            {
                continue;
            }
            var p = part.Transform.Position;
            var zone = part.DragPart.NearFinish(new System.Numerics.Vector2(p.X, p.Y))!;
            part.Transform.Position = zone.Transform.Position;
            item.OnDrag(part.DragPart);
        }
    }

    /// <summary>Runs frames until another scene is active; the number of frames it took.</summary>
    public int RunUntilSceneChanges(int max = 3000)
    {
        for (int i = 1; i <= max; i++)
        {
            Tick();
            if (Scenes.ActiveSceneName != SceneNames.GameScene)
            {
                return i;
            }
        }
        return -1;
    }
}
