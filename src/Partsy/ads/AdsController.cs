namespace Partsy.Ads;

/// <summary>The single, static owner of advertising: interstitial pacing and what fills the banner strip.</summary>
public static class AdsController
{
    /// <summary>Shows the banner strip's content (a network banner once loaded, else the house banner) if allowed.</summary>
    public static void ShowBanner()
    {
    }

    /// <summary>Hides every network banner view and the house banner.</summary>
    public static void HideBanner()
    {
    }

    /// <summary>Replaces the interstitial spacing (seconds) for the rest of the process; the feed calls it.</summary>
    public static void setDelayBetweenInterestitial(float val)
    {
    }
}
