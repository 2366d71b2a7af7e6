using System.Numerics;
using Partsy.Audio;
using Partsy.Core;
using Partsy.Engine.Input;
using Partsy.Engine.Rendering;
using Partsy.Engine.Scene;
using Partsy.Engine.Storage;
using Partsy.PrizeCars;
using Partsy.SceneBuilders;

namespace Partsy.Tests.PrizeCars;

/// <summary>
/// The prize scene and the garage as the game builds them, on a 1280 × 720 null screen, with the real catalogue and
/// art, saved cars put in the settings store, and a pointer script played through the real input path.
/// </summary>
public class CarScenesFixture : GameFixture
{
    protected readonly InputScript Script = new();
    private readonly InputFrame _frame = new();

    public CarScenesFixture()
    {
        SortingLayers.Set(PartsyGame.Layers);
        InputSystem.Reset();
        Scenes.Register(SceneNames.PrizeScene, PrizeSceneBuilder.Build);
        Scenes.Register(SceneNames.CarScene, CarSceneBuilder.Build);
        Scenes.Register(SceneNames.PacksScene, static () => { });
        Scenes.Register(SceneNames.ItemsScene, static () => { });
        Scenes.LoadNow(SceneNames.PacksScene);
        AudioController.Init();
        Loop.Input = () =>
        {
            _frame.Clear();
            Script.Poll(_frame);
            InputSystem.Process(_frame);
        };
    }

    /// <summary>Seconds of frames.</summary>
    protected void Run(float seconds) => Tick((int)MathF.Ceiling(seconds * 60));

    /// <summary>Puts n cars (of mixed models) in the settings store, as if won earlier.</summary>
    protected static CarInfo[] SaveCars(int n)
    {
        var models = Enum.GetValues<Cars>();
        var cars = new CarInfo[n];
        for (int i = 0; i < n; i++)
        {
            var id = models[i % models.Length];
            cars[i] = new CarInfo(id, 1 + i % 10, 1 + i % 10, i % 3, id == Cars.motoCar ? -1 : i % 3, i % 4);
        }
        Prefs.SetString(CarsSaves._carsName, CarsSaves.ToJson(cars));
        return cars;
    }

    /// <summary>Builds a scene; its behaviours start with the first frame.</summary>
    protected static void Build(string scene) => Scenes.LoadNow(scene);

    protected void Play()
    {
        while (!Script.Idle)
        {
            Tick();
        }
        Tick();
    }

    protected void Tap(Vector2 at)
    {
        Script.Tap(at);
        Play();
    }

    protected static T Find<T>() where T : class => GameObject.FindObjectOfType<T>() ?? throw new InvalidOperationException("no " + typeof(T).Name);
}
