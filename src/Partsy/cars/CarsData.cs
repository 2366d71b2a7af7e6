namespace Partsy.cars;

/// <summary>The car catalogue of the data asset.</summary>
public sealed class CarsData
{
}
