/*
 * Checks how CarsData reads the number that ends a picture name and turns old records into CarInfo
 * values, with −1 for a part whose name has no number.
 */
using Partsy.PrizeCars;

namespace Partsy.Tests.PrizeCars;

/// <summary>Car records of the previous generation: the numbers in their picture names and the conversion.</summary>
public class LegacyConversionTests : GameFixture
{
    /// <summary>
    /// −1 covers a name with no digits right before the extension (car2x.png), a number too large
    /// for an int, a name with no extension, and empty or null.
    /// </summary>
    [Theory]
    [InlineData("body3.png", 3)]
    [InlineData("wheel_12.png", 12)]
    [InlineData("door.png", -1)]
    [InlineData("7.png", 7)]
    [InlineData("hood0.png", 0)]
    [InlineData("car2x.png", -1)]
    [InlineData("body99999999999.png", -1)]
    [InlineData(".png", -1)]
    [InlineData("png", -1)]
    [InlineData("", -1)]
    [InlineData(null, -1)]
    public void The_number_ends_the_name_before_its_extension(string? name, int expected)
        => Assert.Equal(expected, CarsData.CropNumber(name));

    [Fact]
    public void Records_convert_in_order_with_the_wheel_one_lower_and_unknown_models_skipped()
    {
        CocoseCars[] old =
        [
            new("bugCar", "01.02.2019", "wheel3.png", "door1.png", "hood0.png", "body2.png"),
            new("tractor", "01.02.2019", "wheel3.png", "door1.png", "hood0.png", "body2.png"),
            new("motoCar", "03.04.2019", "wheel_10.png", "door2.png", "hood.png", "body0.png"),
        ];

        var cars = CarsData.ConvertFomCocose(old);

        // wheel3 gives 2 and wheel_10 gives 9, on both wheels; the other parts keep their numbers.
        // The tractor leaves no gap between its neighbours.
        Assert.Equal(
        [
            new CarInfo(Cars.bugCar, headwheel: 2, backwheel: 2, door: 1, hood: 0, body: 2),
            new CarInfo(Cars.motoCar, headwheel: 9, backwheel: 9, door: 2, hood: -1, body: 0),
        ], cars);
    }
}
