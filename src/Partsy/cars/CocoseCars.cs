using Partsy.Engine.Diagnostics;

namespace Partsy.PrizeCars;

/// <summary>A car record of the game's previous generation: the model name, the date won and the part picture names.</summary>
public sealed class CocoseCars
{
    public readonly string typeCar;
    public readonly string dataWin;
    public readonly string wheelName;
    public readonly string doorName;
    public readonly string hoodName;
    public readonly string bodyName;

    public CocoseCars(string typeCar, string dataWin, string wheelName, string doorName, string hoodName, string bodyName)
    {
        this.typeCar = typeCar;
        this.dataWin = dataWin;
        this.wheelName = wheelName;
        this.doorName = doorName;
        this.hoodName = hoodName;
        this.bodyName = bodyName;
        Debug.Log($"{typeCar} {dataWin} {wheelName} {doorName} {hoodName} {bodyName}");
    }
}
