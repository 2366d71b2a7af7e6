using System.Globalization;
using System.Text;
using Partsy.Engine.Diagnostics;

namespace Partsy.PrizeCars;

/// <summary>
/// Fits saved cars to the catalogue as they are read: a part variant the model has no picture for (wheel 999,
/// door 77, a door on a model without doors) is clamped to the nearest variant it has, with a log line, so every
/// saved car is still shown and drawn whole.
/// </summary>
public static class SavedCarCheck
{
    /// <summary>Cars changed that get a log line each; the others are counted in one line after them.</summary>
    public const int LoggedCars = 5;

    /// <summary>
    /// The cars with every part inside the catalogue's ranges. The first <see cref="LoggedCars"/> cars changed are
    /// logged each, the rest in one line: a garage of thousands of such cars (saved by an older version) would
    /// otherwise write thousands of lines at every start, in the frame that first reads the garage.
    /// </summary>
    public static CarInfo[] FitAll(CarInfo[] cars, CarsData catalogue)
    {
        var fitted = new CarInfo[cars.Length];
        int changed = 0;
        for (int i = 0; i < cars.Length; i++)
        {
            fitted[i] = Fit(cars[i], catalogue, out var changes);
            if (changes is not null && ++changed <= LoggedCars)
            {
                Debug.LogWarning($"saved car {i.ToString(CultureInfo.InvariantCulture)} ({cars[i]}) has parts out of range: {changes}");
            }
        }
        if (changed > LoggedCars)
        {
            Debug.LogWarning($"{(changed - LoggedCars).ToString(CultureInfo.InvariantCulture)} more saved car(s) had parts out of range and were fitted the same way");
        }
        return fitted;
    }

    /// <summary>
    /// The car with its wheels in 0 to the number of wheel variants (the wheel folder holds one more picture than
    /// new cars draw from) and each other part in 0 to its count − 1, or −1 when the model has none of that part.
    /// <paramref name="changes"/> lists what was changed, null when nothing was.
    /// </summary>
    public static CarInfo Fit(CarInfo car, CarsData catalogue, out string? changes)
    {
        // Made at the first part out of range: a garage of cars that fit builds no text.
        StringBuilder? log = null;
        int wheels = Math.Max(0, catalogue.GetCount(car.Id, CarPart.Wheel));
        int back = Clamp("back wheel", car.backwheel, 0, wheels, ref log);
        int head = Clamp("front wheel", car.headwheel, 0, wheels, ref log);
        int door = Part("door", car.door, catalogue.GetCount(car.Id, CarPart.Door), ref log);
        int hood = Part("hood", car.hood, catalogue.GetCount(car.Id, CarPart.Hood), ref log);
        int body = Part("body", car.body, catalogue.GetCount(car.Id, CarPart.Body), ref log);
        changes = log?.ToString();
        return log is null ? car : new CarInfo(car.Id, headwheel: head, backwheel: back, door: door, hood: hood, body: body);
    }

    private static int Part(string name, int value, int count, ref StringBuilder? log)
        => count <= 0 ? Clamp(name, value, -1, -1, ref log) : Clamp(name, value, 0, count - 1, ref log);

    private static int Clamp(string name, int value, int min, int max, ref StringBuilder? log)
    {
        int fitted = Math.Clamp(value, min, max);
        if (fitted != value)
        {
            log = log is null ? new StringBuilder() : log.Append(", ");
            log.Append(CultureInfo.InvariantCulture, $"{name} {value} → {fitted}");
        }
        return fitted;
    }
}
