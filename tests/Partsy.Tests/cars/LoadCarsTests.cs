/*
 * Steps the LoadCars coroutine frame by frame and checks the cars it hands over, their sprites and
 * its progress reports. The constructor loads an empty scene and adds a runner, because a
 * coroutine needs a behaviour to run on. Start launches the coroutine and returns at once; Tick
 * then moves it on until the last callback delivers the array.
 */
using Partsy.Core;
using Partsy.Engine.Scene;
using Partsy.Engine.Storage;
using Partsy.Engine.UI;
using Partsy.PrizeCars;

namespace Partsy.Tests.PrizeCars;

/// <summary>Building displayable cars: one frame per distinct model, progress after each load and car, cars in order.</summary>
public class LoadCarsTests : GameFixture
{
    private sealed class Runner : Behaviour
    {
    }

    private readonly CarsData _data = Resources.LoadJson<Data>("Data")!.CarData;
    private readonly Runner _runner;

    public LoadCarsTests()
    {
        Scenes.Register("S", () => { });
        Scenes.LoadNow("S");
        _runner = new GameObject("runner").AddComponent<Runner>();
    }

    /// <summary>
    /// The result is a function because the array does not exist yet when this returns: it reads
    /// the captured variable, which is null until the callback sets it. The progress list is the
    /// live one and grows with each tick.
    /// </summary>
    private (List<(int, int)> Progress, Func<Car[]?> Result) Start(CarInfo[] cars)
    {
        var progress = new List<(int, int)>();
        Car[]? result = null;
        _runner.StartCoroutine(_data.LoadCars(cars, (done, all) => progress.Add((done, all)), c => result = c));
        return (progress, () => result);
    }

    [Fact]
    public void Eight_cars_of_two_models_wait_a_frame_after_the_wheels_and_each_template_and_sprites_and_report_progress_ten_times()
    {
        var bug = new CarInfo(Cars.bugCar, 2, 2, 1, 2, 3);
        var moto = new CarInfo(Cars.motoCar, 7, 7, 0, -1, 1);
        CarInfo[] cars = [bug, bug, bug, bug, moto, moto, moto, moto];

        var (progress, result) = Start(cars);
        // One wait for the wheels and two for each of the two models make 1 + 2 * 2 = 5 ticks, so
        // after four there must be no result.
        for (int frame = 0; frame < 4; frame++)
        {
            Assert.Null(result());
            Tick();
        }
        Assert.Null(result());
        Tick();

        var built = result();
        Assert.NotNull(built);
        // Eight cars and two model loads give ten reports. (1, 8) and (5, 8) appear twice because
        // a load reports the number of the car it is for, and that car then reports itself.
        Assert.Equal([(1, 8), (1, 8), (2, 8), (3, 8), (4, 8), (5, 8), (5, 8), (6, 8), (7, 8), (8, 8)], progress);
        Assert.Equal(8, built.Length);
        Assert.All(built, c => Assert.Null(c.Transform.Parent));
        Assert.Equal("body-03", built[0]._body!.Sprite!.Name);
        Assert.Equal("door-01", built[0]._door!.Sprite!.Name);
        Assert.Equal("hood-02", built[0]._hood!.Sprite!.Name);
        Assert.Equal("wheel-02", built[0]._backWheel!.Sprite!.Name);
        Assert.Equal("body-01", built[4]._body!.Sprite!.Name);
        Assert.Equal("wheel-07", built[4]._headWheel!.Sprite!.Name);
        // Copies of one template are separate objects.
        Assert.NotSame(built[0]._body, built[1]._body);
    }

    [Fact]
    public void Models_are_loaded_once_whatever_their_order()
    {
        var a = new CarInfo(Cars.jeepCar, 1, 1, 0, 0, 0);
        var b = new CarInfo(Cars.smartCar, 1, 1, 0, 0, 0);
        var (progress, result) = Start([a, b, a, b, a]);
        Tick(5);
        Assert.NotNull(result());
        // Five cars plus two loads make 7; loading a model again at each change would give more.
        Assert.Equal(7, progress.Count);
        Assert.Equal((5, 5), progress[^1]);
    }

    [Fact]
    public void No_cars_give_an_empty_array_at_once()
    {
        var (progress, result) = Start([]);
        // Read without a tick, so the callback must have come during StartCoroutine itself.
        Assert.Equal([], result());
        Assert.Empty(progress);
    }

    [Fact]
    public void A_variant_the_art_does_not_have_leaves_its_image_hidden_and_is_logged()
    {
        var (_, result) = Start([new CarInfo(Cars.bugCar, 40, 40, 9, 0, 0)]);
        // One model needs 1 + 2 = 3 ticks.
        Tick(3);
        var car = result()![0];
        Assert.False(car._door!.Enabled);
        Assert.False(car._backWheel!.Enabled);
        Assert.True(car._body!.Enabled);
        // At least one warning for the wheel and one for the door; the exact number is left open.
        Assert.True(Engine.Diagnostics.Debug.WarningCount >= 2);
        Assert.IsType<RectTransform>(car.Transform);
    }
}
