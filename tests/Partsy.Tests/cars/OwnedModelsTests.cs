/*
 * Checks that OwnedModels.Of reduces a list of won cars to their models, keeping the first win of
 * each.
 */
using Partsy.PrizeCars;

namespace Partsy.Tests.PrizeCars;

/// <summary>The garage's models: each once, in the order first won.</summary>
public class OwnedModelsTests
{
    /// <summary>
    /// Only the model varies, so the parts cannot influence the result.
    /// </summary>
    private static CarInfo Car(Cars model) => new(model, headwheel: 0, backwheel: 0, door: 0, hood: -1, body: 0);

    /// <summary>
    /// The last row repeats motoCar and bugCar after other wins, so sorting or keeping the latest
    /// win would give another order.
    /// </summary>
    public static TheoryData<Cars[], Cars[]> Cases => new()
    {
        { [], [] },
        { [Cars.bugCar], [Cars.bugCar] },
        { [Cars.motoCar, Cars.bugCar, Cars.motoCar, Cars.bigfootCar, Cars.bugCar], [Cars.motoCar, Cars.bugCar, Cars.bigfootCar] },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Each_model_is_named_once_in_the_order_first_won(Cars[] won, Cars[] expected)
    {
        Assert.Equal(expected, OwnedModels.Of(won.Select(Car).ToArray()));
    }
}
