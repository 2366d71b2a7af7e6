using Partsy.Engine.Diagnostics;
using Partsy.Engine.Hosting;

namespace Partsy.Platform;

/// <summary>
/// The legacy-save plug-in of this machine. On the desktop its three calls are answered by
/// <see cref="DesktopLegacySaves"/> from the data folder; tests put a plug-in of their own in its place.
/// </summary>
public static class LegacySavePlugin
{
    public static ILegacySavePlugin Current { get; set; } = new DesktopLegacySaves();

    /// <summary>
    /// The date of the game's first run on this machine ("dd.MM.yyyy HH:mm:ss", local time), recorded in the data
    /// folder the first time it is asked for and the same ever after.
    /// </summary>
    public static string GetInstallDate() => Current.GetInstallDate() ?? DesktopLegacySaves.Format(DateTime.Now);

    /// <summary>
    /// Records the first run's date at start-up, so it is the date of the first run whoever asks later. It reads and
    /// writes a file of the data folder and nothing of the main thread's, so it runs on the thread pool.
    /// </summary>
    [RuntimeInitialize(InitializeTime.BeforeSceneLoad, ThreadPool = true)]
    public static void RecordFirstRun()
    {
        GetInstallDate();
        if (Current.GetLog() is { Length: > 0 } log)
        {
            Debug.Log(log);
        }
    }
}
