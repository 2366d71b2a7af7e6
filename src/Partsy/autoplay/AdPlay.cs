using Partsy.Ads;
using Partsy.Engine.Diagnostics;
using Partsy.Engine.Scene;
using Partsy.Platform;

namespace Partsy.Autoplay;

/// <summary>
/// What the built-in player does when a full-screen ad covers the game, as a parent would: wait until its close
/// button shows, then press it (an ad with a countdown and no close button ends by itself).
/// </summary>
public static class AdPlay
{
    /// <summary>True while an ad is open; the scene's player waits meanwhile.</summary>
    public static bool Plan(AutoplayContext ctx, bool firstSeen)
    {
        var house = interstitialBannerController.Current;
        if (house is not null && !house.IsDestroyed && !house.GameObject.IsDestroyPending)
        {
            return Close(ctx, firstSeen, house.CloseShown, house.closeBtn, "house interstitial");
        }
        var network = NetworkAdWindow.Current;
        if (network is not null && !network.IsDestroyed && !network.GameObject.IsDestroyPending)
        {
            return Close(ctx, firstSeen, network.CloseShown, network._closeBtn, "network ad");
        }
        return false;
    }

    private static bool Close(AutoplayContext ctx, bool firstSeen, bool shown, GameObject? button, string what)
    {
        if (firstSeen)
        {
            // What the scene's player had queued would only land on the ad's backdrop.
            ctx.Script.Clear();
        }
        if (!ctx.Script.Idle)
        {
            return true;
        }
        if (shown && button is not null)
        {
            Debug.Log($"autoplay: closing the {what}");
            ctx.Wait(20);
            ctx.Tap(button.Transform);
        }
        ctx.Wait(15);
        return true;
    }
}
