namespace Partsy.Platform;

/// <summary>
/// The plug-in that answers for the game's previous generation: three text queries without arguments. An answer
/// may be missing (null) when the plug-in cannot be reached.
/// </summary>
public interface ILegacySavePlugin
{
    /// <summary>The previous generation's cars as records "model/date/wheel/door/hood/body" joined by "|"; "" when none.</summary>
    string? LoadCocosSave();

    /// <summary>The date of the first install or first run, "dd.MM.yyyy HH:mm:ss".</summary>
    string? GetInstallDate();

    /// <summary>What the plug-in did since it was last asked, for the debug log.</summary>
    string? GetLog();
}
