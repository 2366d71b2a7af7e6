using Partsy.PrizeCars;

namespace Partsy.Diagnostics;

/// <summary>
/// The fixed set of cars of the car test scene: one group per model, in the order of <see cref="Cars"/>, with as many
/// cars as the model's most varied part has variants. Car k of a group shows variant k of every part that has that
/// many (the rest start over), so each body, door and hood variant appears at least once; the wheels run through
/// every wheel picture (0 to <see cref="CarsData.countVariantsWheels"/>) across the whole set.
/// </summary>
public static class CarTestSet
{
    public static CarInfo[][] Build(CarsData data)
    {
        var models = Enum.GetValues<Cars>();
        var groups = new CarInfo[models.Length][];
        int wheels = Math.Max(1, data.countVariantsWheels + 1);
        int n = 0;
        for (int m = 0; m < models.Length; m++)
        {
            var id = models[m];
            int bodies = data.GetCount(id, CarPart.Body);
            int doors = data.GetCount(id, CarPart.Door);
            int hoods = data.GetCount(id, CarPart.Hood);
            int count = Math.Max(1, Math.Max(bodies, Math.Max(doors, hoods)));
            var group = new CarInfo[count];
            for (int k = 0; k < count; k++)
            {
                int wheel = n++ % wheels;
                group[k] = new CarInfo(id, wheel, wheel, Variant(k, doors), Variant(k, hoods), Variant(k, bodies));
            }
            groups[m] = group;
        }
        return groups;
    }

    /// <summary>Variant k of a part with this many, starting over past the last; −1 for a part the model has none of.</summary>
    private static int Variant(int k, int count) => count > 0 ? k % count : -1;
}
