using System.Reflection;
using Partsy.Autoplay;
using Partsy.Core;
using Partsy.Engine.Hosting;
using Partsy.Engine.Maths;
using Partsy.Engine.Platform;
using Partsy.Engine.Rendering;
using Partsy.Engine.Scene;
using Partsy.Engine.Storage;

namespace Partsy;

/// <summary>The game as the host sees it: its scenes, its first scene, its start-up hooks and its counters.</summary>
public sealed class PartsyGame : IGame
{
    /// <summary>The product's short name: data folder, log file, assets variable, messages.</summary>
    public const string Name = "partsy";

    public PartsyGame(GameOptions? options = null)
    {
        Options = options ?? new GameOptions();
        Product.Set(Name, Title);
    }

    /// <summary>The game's own options of this run.</summary>
    public GameOptions Options { get; }

    /// <summary>Drawing layers, back to front.</summary>
    public static readonly string[] Layers = ["Background", "Default", "FinishItem", "DragItem", "Effects", "Front"];

    public const string DisplayTitle = "Partsy";

    public string Title => DisplayTitle;

    public IEnumerable<Assembly> StartupAssemblies => [typeof(PartsyGame).Assembly];

    public IReadOnlyDictionary<string, double> BenchCounters => GameCounters.All;

    public void RegisterScenes(HostOptions options)
    {
        // Records are read through generated code, not reflection, from the first one on: none is read before the
        // game's set-up, which runs on the thread pool while the window opens, so the context is made there too.
        Json.UseContext(PartsyJsonContext.Default);
        SortingLayers.Set(Layers);
        // Scene changes fade through a pale sky, the colour every scene of the game is drawn around.
        Scenes.CoverColor = new Color(0.93f, 0.97f, 1f);
        GameState.Reset();
        Ads.AdsController.HostOverride = Options.AdsHost;
        MoreGames.MoreGamesSettings.HostOverride = Options.FeedHost;
        // The packs and pictures, and the won cars, are parsed on the thread pool while the window opens.
        GameController.ReadAhead();
        PrizeCars.CarsSaves.ReadAhead();
        Ads.AdsController.ReadAhead();
        MoreGames.MoreGamesSettings.ReadAhead();
        // The two fonts every text of the game uses are rasterised off the main thread from the start, and go up
        // in bands between frames long before a window first shows text.
        Fonts.Preload(Fonts.DefaultPath, Fonts.DefaultSize);
        Fonts.Preload(Fonts.DefaultPath, Settings.WindowKit.BigFontSize);
        Scenes.Register(SceneNames.PacksScene, SceneBuilders.PacksSceneBuilder.Build, SceneBuilders.PacksSceneBuilder.Preload);
        Scenes.Register(SceneNames.ItemsScene, SceneBuilders.ItemsSceneBuilder.Build, SceneBuilders.ItemsSceneBuilder.Preload);
        Scenes.Register(SceneNames.GameScene, SceneBuilders.GameSceneBuilder.Build, SceneBuilders.GameSceneBuilder.Preload);
        GameCounters.Add("cars_won", 0);
        Scenes.Register(SceneNames.PrizeScene, SceneBuilders.PrizeSceneBuilder.Build, SceneBuilders.PrizeSceneBuilder.Preload);
        Scenes.Register(SceneNames.CarScene, SceneBuilders.CarSceneBuilder.Build, SceneBuilders.CarSceneBuilder.Preload);
        // Diagnostics: the car art at a glance (--scene CarTestScene).
        Scenes.Register(SceneBuilders.CarTestSceneBuilder.SceneName, SceneBuilders.CarTestSceneBuilder.Build);
    }

    /// <summary>The packs menu, or the scene asked for with the pack and picture asked for made current first.</summary>
    public string FirstScene(HostOptions options)
    {
        if (Options.Pack is not null || Options.Picture is not null)
        {
            var data = GameController.PlayerData;
            data.CurrPackKey = Options.Pack ?? data.CurrPackKey;
            data.CurrItemKey = Options.Picture ?? data.CurrItemKey;
        }
        return options.Scene ?? SceneNames.PacksScene;
    }

    public void Started(HostContext context)
    {
        Settings.SystemKeys.Install(Options.Kiosk);
        if (Options.Autoplay)
        {
            Autoplayer.Register(new PacksScenePlayer());
            Autoplayer.Register(new ItemsScenePlayer());
            Autoplayer.RegisterFallback(new SettingsScenePlayer(SceneNames.PacksScene));
            Autoplayer.Register(new PrizeScenePlayer());
            Autoplayer.Register(new CarScenePlayer());
            Autoplayer.Start(context.Script);
            Autoplayer.Register(new GameScenePlayer());
        }
    }
}
