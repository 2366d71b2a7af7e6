using Partsy.Engine.Hosting;
using Partsy.Engine.Storage;

namespace Partsy.Core;

/// <summary>
/// The persisted tilt switch (settings key "Axselerometr": 1 on, anything else off). A missing key means
/// <see cref="Absent"/> (off) for every reader, the switch and the carousel alike.
/// </summary>
public static class AccelerationState
{
    public const string accelerationName = "Axselerometr";

    /// <summary>The value a missing key stands for.</summary>
    public const int Absent = 0;

    private static bool _isOn;

    [RuntimeInitialize(InitializeTime.AfterSceneLoad)]
    public static void Ini() => _isOn = Prefs.GetInt(accelerationName, Absent) == 1;

    public static bool IsOn
    {
        get => _isOn;
        set
        {
            if (_isOn == value)
            {
                return;
            }
            _isOn = value;
            Prefs.SetInt(accelerationName, value ? 1 : 0);
            Prefs.Save();
        }
    }
}
