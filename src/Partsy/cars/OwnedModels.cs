using System.Runtime.CompilerServices;

namespace Partsy.PrizeCars;

/// <summary>The models a garage holds, each once, in the order they were first won.</summary>
public static class OwnedModels
{
    /// <summary>
    /// Compiled optimised from its first call: the garage reads its models' pictures ahead in the start's first frame
    /// with draws when the game opens on it, and the loop's first, unoptimised code took 10-20 ms over 10,000 cars.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static List<Cars> Of(CarInfo[] cars)
    {
        var seen = new HashSet<int>();
        var models = new List<Cars>();
        foreach (ref readonly var car in cars.AsSpan())
        {
            if (seen.Add((int)car.Id))
            {
                models.Add(car.Id);
            }
        }
        return models;
    }
}
