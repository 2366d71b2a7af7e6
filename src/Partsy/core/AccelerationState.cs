using Partsy.Engine.Hosting;
using Partsy.Engine.Storage;

namespace Partsy.Core;

/// <summary>The persisted tilt switch (settings key "Axselerometr": 1 on, 0 off, absent = off).</summary>
public static class AccelerationState
{
    public const string accelerationName = "Axselerometr";

    private static bool _isOn;

    [RuntimeInitialize(InitializeTime.AfterSceneLoad)]
    public static void Ini() => _isOn = Prefs.GetInt(accelerationName, 0) == 1;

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
