namespace Partsy.Platform;

/// <summary>Starts another installed application by its id.</summary>
public interface IAppLauncher
{
    /// <summary>True when the application is installed and was started.</summary>
    bool TryLaunch(string appId);
}
