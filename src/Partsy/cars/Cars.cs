namespace Partsy.PrizeCars;

/// <summary>The car models; the names are also the folder and template names of each model's art.</summary>
public enum Cars
{
    bigfootCar = 0,
    bolidSportCar = 1,
    bugattiCar = 2,
    bugCar = 3,
    futureCar = 4,
    hondaCar = 5,
    iceCreamCar = 6,
    jeepCar = 7,
    mclarenCar = 8,
    motoCar = 9,
    policeCar = 10,
    retroBugCar = 11,
    retroCar = 12,
    smartCar = 13,
    yellowCar = 14,
}
