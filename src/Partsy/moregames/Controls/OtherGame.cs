using Partsy.Engine.Platform;
using Partsy.Platform;

namespace Partsy.MoreGames;

/// <summary>Starts another of the maker's games when it is installed, else opens its store link.</summary>
public static class OtherGame
{
    /// <summary>Who starts installed games; tests put a recording one in.</summary>
    public static IAppLauncher Launcher { get; set; } = new DesktopAppLauncher();

    /// <summary>Starts the app <paramref name="bundleId"/> (its desktop entry on the desktop); opens <paramref name="url"/> when it cannot.</summary>
    public static void Open(string bundleId, string url)
    {
        if (!Launcher.TryLaunch(bundleId))
        {
            UrlOpener.Open(url);
        }
    }
}
