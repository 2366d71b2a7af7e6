using Partsy.Audio;
using Partsy.Core;
using Partsy.Engine.Scene;
using Partsy.SceneBuilders;

namespace Partsy.Tests.Menus;

/// <summary>Both menus built by their real builders over the packaged art, with the data given by each test.</summary>
public class MenuFixture : GameFixture
{
    public MenuFixture()
    {
        AudioController.Init();
        Scenes.Register(SceneNames.PacksScene, PacksSceneBuilder.Build);
        Scenes.Register(SceneNames.ItemsScene, ItemsSceneBuilder.Build);
        Scenes.Register(SceneNames.GameScene, static () => { });
        Scenes.Register(SceneNames.CarScene, static () => { });
    }

    public static PackData Pack(string key, params string[] items) => new()
    {
        nameID = key,
        _itemsIconsAtlas = key,
        _bgName = key,
        _items = Array.ConvertAll(items, static i => new ItemsData { name = i }),
    };

    public static void UseData(params PackData[] packs) => GameController.IniWith(new Data { _packDatas = packs });

    public static PlayerData Player => GameController.PlayerData;

    /// <summary>Loads a scene and runs its first frame.</summary>
    public T Enter<T>(string scene) where T : Behaviour
    {
        Scenes.LoadNow(scene);
        Tick();
        return GameObject.FindObjectOfType<T>()!;
    }

    /// <summary>Lets a requested scene load happen.</summary>
    public string Settle()
    {
        Tick();
        return Scenes.ActiveSceneName;
    }

    public override void Dispose()
    {
        GameState.Reset();
        base.Dispose();
    }
}
