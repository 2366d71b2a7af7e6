using Partsy.Engine.Diagnostics;
using Partsy.Engine.Platform;
using Partsy.Settings;

namespace Partsy.Ads;

/// <summary>
/// Opens the link of a tapped creative through the engine's URL opener. Under the child lock the parental gate comes
/// first, so a toddler's tap never opens a browser.
/// </summary>
public static class AdLinks
{
    public static void Open(string? url)
    {
        if (!UrlOpener.IsAllowed(url))
        {
            Debug.Log($"ads: the creative's link '{url}' is not opened");
            return;
        }
        if (ChildLock.IsOn)
        {
            LeaveGate.Ask(() => UrlOpener.Open(url), "opening an ad's link", "gateHint");
            return;
        }
        UrlOpener.Open(url);
    }
}
