/*
 * Checks how CreateNewCar draws a car from catalogues made by hand, with no scene or files. The
 * owned cars passed in matter twice: their number decides which models are open, and their
 * contents decide which combinations count as copies. Tests that draw seed Rng first, so a run can
 * be repeated, and most draw many times to see the whole range of results.
 */
using Partsy.Engine.Maths;
using Partsy.PrizeCars;

namespace Partsy.Tests.PrizeCars;

/// <summary>How a new prize car is drawn: which models, which variants, and when a copy is let through.</summary>
public class NewCarTests
{
    private static readonly Cars[] Free = [Cars.bugCar, Cars.hondaCar, Cars.iceCreamCar, Cars.retroCar, Cars.smartCar, Cars.yellowCar];

    private static CarsData Catalogue(int wheels = 10, params CountParts[] rows) => new() { countVariantsWheels = wheels, _countParts = rows };

    /// <summary>
    /// Gives each model a row, so no draw falls into the case without a row, where the parts become
    /// −1.
    /// </summary>
    private static CarsData AllModels(int body = 2, int door = 2, int hood = 2)
        => Catalogue(10, [.. Enum.GetValues<Cars>().Select(id => new CountParts { Id = id, body = body, door = door, hood = hood })]);

    /// <summary>
    /// The cars differ only in body. Their model is not among the free six, so they raise the count
    /// without using up a combination of a free model.
    /// </summary>
    private static CarInfo[] Owned(int n) => [.. Enumerable.Range(0, n).Select(i => new CarInfo(Cars.jeepCar, 1, 1, 0, 0, i))];

    [Theory]
    [InlineData(0, true)]
    [InlineData(1, true)]
    [InlineData(3, true)]
    [InlineData(4, false)]
    [InlineData(9, false)]
    public void Models_come_from_the_free_six_until_four_cars_are_owned(int owned, bool freeOnly)
    {
        Rng.Init(11);
        var data = AllModels();
        var seen = new HashSet<Cars>();
        // 3000 draws over fifteen models give about 200 each, so a model missing from the set
        // means it is closed, not unlucky.
        for (int i = 0; i < 3000; i++)
        {
            seen.Add(data.CreateNewCar(Owned(owned)).Id);
        }
        if (freeOnly)
        {
            Assert.Equal(Free.Order(), seen.Order());
        }
        else
        {
            Assert.Equal(15, seen.Count);
        }
    }

    [Fact]
    public void Variants_stay_inside_their_folders_and_both_wheels_match()
    {
        Rng.Init(5);
        var data = AllModels(body: 4, door: 3, hood: 2);
        var wheels = new HashSet<int>();
        for (int i = 0; i < 2000; i++)
        {
            var car = data.CreateNewCar([]);
            Assert.Equal(car.backwheel, car.headwheel);
            // A count of 4 gives indices 0 to 3, whereas wheels run from 1 up to the count itself.
            Assert.InRange(car.body, 0, 3);
            Assert.InRange(car.door, 0, 2);
            Assert.InRange(car.hood, 0, 1);
            wheels.Add(car.backwheel);
        }
        // Wheel 0 is never drawn for a new car.
        Assert.Equal(Enumerable.Range(1, 10), wheels.Order());
    }

    [Fact]
    public void A_model_without_a_catalogue_row_gets_no_body_door_or_hood()
    {
        Rng.Init(3);
        // The only row belongs to a model outside the free six. With nothing owned, each draw is
        // therefore a model without a row.
        var data = Catalogue(10, new CountParts { Id = Cars.jeepCar, body = 1, door = 1, hood = 1 });
        for (int i = 0; i < 50; i++)
        {
            var car = data.CreateNewCar([]);
            Assert.Contains(car.Id, Free);
            Assert.Equal((-1, -1, -1), (car.door, car.hood, car.body));
            Assert.InRange(car.backwheel, 1, 10);
        }
    }

    [Fact]
    public void With_every_combination_owned_the_last_draw_is_returned_as_a_copy()
    {
        // One model only (four owned cars open all fifteen, so every model needs the same single combination).
        var data = Catalogue(1, [.. Enum.GetValues<Cars>().Select(id => new CountParts { Id = id, body = 1, door = 1, hood = 1 })]);
        // With one wheel and one variant of each part, these fifteen cars are all that can be
        // drawn. The call must still end and hand back a copy, not search on for a new one.
        var owned = Enum.GetValues<Cars>().Select(id => new CarInfo(id, 1, 1, 0, 0, 0)).ToArray();
        Rng.Init(8);
        var car = data.CreateNewCar(owned);
        Assert.Contains(car, owned);
    }

    [Fact]
    public void A_free_combination_is_found_and_the_front_wheel_does_not_count()
    {
        // Two wheels and one variant of each part leave two combinations per model, told apart by
        // the back wheel alone.
        var data = Catalogue(2, [.. Free.Select(id => new CountParts { Id = id, body = 1, door = 1, hood = 1 })]);
        // Every free model owned with back wheel 1; the front wheels differ, which does not make them different cars.
        var owned = Free.Select(id => new CarInfo(id, headwheel: 2, backwheel: 1, door: 0, hood: 0, body: 0)).Take(3).ToArray();
        Rng.Init(21);
        for (int i = 0; i < 200; i++)
        {
            var car = data.CreateNewCar(owned);
            // Only the three owned models prove anything: back wheel 1 is taken, so 2 must come.
            // If the front wheel counted, a car with 1 and 1 would differ from the owned 2 and 1
            // and be let through.
            if (owned.Any(o => o.Id == car.Id))
            {
                Assert.Equal(2, car.backwheel);
            }
        }
    }

    [Fact]
    public void The_text_form_lists_the_model_name_and_the_variants_in_field_order()
    {
        // Door, hood and body have different numbers, so two of them swapped in the text would
        // show.
        var car = new CarInfo(Cars.bugCar, headwheel: 3, backwheel: 3, door: 0, hood: 1, body: 2);
        Assert.Equal("id-bugCar; backwheel-3; headwheel-3; door-0; hood-1; body-2", car.ToString());
    }
}
