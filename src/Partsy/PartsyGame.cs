using System.Reflection;
using Partsy.autoplay;
using Partsy.core;
using Partsy.Engine.Hosting;
using Partsy.Engine.Rendering;
using Partsy.Engine.Scene;

namespace Partsy;

/// <summary>The game as the host sees it: its scenes, its first scene, its start-up hooks and its counters.</summary>
public sealed class PartsyGame : IGame
{
    public const string DemoScene = "DemoScene";

    /// <summary>Drawing layers, back to front.</summary>
    public static readonly string[] Layers = ["Background", "Default", "FinishItem", "DragItem", "Effects", "Front"];

    public string Title => "Partsy";

    public IEnumerable<Assembly> StartupAssemblies => [typeof(PartsyGame).Assembly];

    public IReadOnlyDictionary<string, double> BenchCounters => GameCounters.All;

    public void RegisterScenes(HostOptions options)
    {
        SortingLayers.Set(Layers);
        GameCounters.Reset();
        GameCounters.Add("cars_won", 0);
        Scenes.Register(DemoScene, scenes.DemoSceneBuilder.Build);
        Scenes.Register(SceneNames.PrizeScene, scenes.PrizeSceneBuilder.Build);
        Scenes.Register(SceneNames.CarScene, scenes.CarSceneBuilder.Build);
        foreach (var name in SceneNames.All)
        {
            if (!Scenes.Exists(name))
            {
                Scenes.Register(name, scenes.DemoSceneBuilder.Build);
            }
        }
    }

    /// <summary>The packs menu, or the scene asked for with the pack and picture asked for made current first.</summary>
    public string FirstScene(HostOptions options)
    {
        if (options.Pack is not null || options.Picture is not null)
        {
            var data = GameController.PlayerData;
            data.CurrPackKey = options.Pack ?? data.CurrPackKey;
            data.CurrItemKey = options.Picture ?? data.CurrItemKey;
        }
        return options.Scene ?? SceneNames.PacksScene;
    }

    public void Started(HostContext context)
    {
        if (context.Options.Autoplay)
        {
            Autoplayer.Register(new PrizeScenePlayer());
            Autoplayer.Register(new CarScenePlayer());
            Autoplayer.Start(context.Script);
        }
    }
}
