namespace Partsy.cars;

/// <summary>The garage.</summary>
public sealed class CarSceneController : Engine.Scene.Behaviour
{
    private static bool _showLastCar;

    public static bool ShowingLastCar => _showLastCar;

    /// <summary>Opens the garage at its last page (the newest car) on its next start.</summary>
    public static void ShowLastCar() => _showLastCar = true;
}
