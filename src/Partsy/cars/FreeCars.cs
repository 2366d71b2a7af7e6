namespace Partsy.PrizeCars;

/// <summary>The models the first prize cars are drawn from; each value equals the <see cref="Cars"/> member of the same name.</summary>
public enum FreeCars
{
    bugCar = Cars.bugCar,
    hondaCar = Cars.hondaCar,
    iceCreamCar = Cars.iceCreamCar,
    retroCar = Cars.retroCar,
    smartCar = Cars.smartCar,
    yellowCar = Cars.yellowCar,
}
