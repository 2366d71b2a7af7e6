/*
 * Holds the numbers in the Data asset to the sprites and templates that are really in the
 * resources, so that a part index allowed by the catalogue has an image behind it. One test walks
 * the count rows and the other the car templates, both loading each model through
 * CarsData.LoadParts.
 */
using Partsy.Core;
using Partsy.Engine.Scene;
using Partsy.Engine.Storage;
using Partsy.PrizeCars;

namespace Partsy.Tests.PrizeCars;

/// <summary>The catalogue of the data asset against the committed car art and templates.</summary>
public class CarArtTests : GameFixture
{
    private static CarsData Catalogue() => Resources.LoadJson<Data>("Data")!.CarData;

    [Fact]
    public void Every_model_has_a_row_whose_counts_equal_its_sprites_and_the_wheels_suffice()
    {
        var data = Catalogue();
        // Comparing both sorted lists catches a model without a row as well as a model with two.
        Assert.Equal(Enum.GetValues<Cars>().Order(), data._countParts.Select(r => r.Id).Order());
        foreach (var row in data._countParts)
        {
            var parts = data.LoadParts(row.Id);
            Assert.Equal(row.body, parts._body.Length);
            Assert.Equal(row.door, parts._door.Length);
            Assert.Equal(row.hood, parts._hood.Length);
            Assert.True(row.body > 0 && row.door > 0, $"{row.Id} needs bodies and doors");
            // The loader's order is the variant order: names sort as their numbers.
            Assert.Equal(Enumerable.Range(0, row.body).Select(i => $"body-{i:00}"), parts._body.Select(s => s.Name));
        }
        // Some model must have no hood, otherwise the hoodless case would go untested in the
        // template test.
        Assert.Contains(data._countParts, r => r.hood == 0);
        // Wheel indexes run from 0 up to and including countVariantsWheels, hence one sprite more
        // than that number.
        Assert.True(Resources.LoadAllSprites(data._pathToWheelFolder).Length >= data.countVariantsWheels + 1);
    }

    [Fact]
    public void Every_template_authors_a_car_with_its_part_images_and_two_spinning_wheels()
    {
        var data = Catalogue();
        // Clears earlier errors so the final count covers only the loading of the templates.
        Engine.Diagnostics.Debug.Reset();
        foreach (var id in Enum.GetValues<Cars>())
        {
            var car = data.LoadParts(id)._prefab;
            Assert.Equal(id.ToString(), car.Name);
            Assert.NotNull(car._body);
            Assert.NotNull(car._door);
            Assert.NotNull(car._backWheel);
            Assert.NotNull(car._headWheel);
            // The hood image must exist exactly when the catalogue gives the model at least one
            // hood.
            Assert.Equal(data.GetCount(id, CarPart.Hood) > 0, car._hood is not null);
            Assert.Equal(2, car._wheelsAnim.Length);
            // Templates live outside the scene.
            Assert.DoesNotContain(car.GameObject, World.Current.Roots);
        }
        Assert.Equal(0, Engine.Diagnostics.Debug.ErrorCount);
    }
}
