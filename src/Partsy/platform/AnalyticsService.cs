namespace Partsy.Platform;

/// <summary>The analytics facility in use: a local log in the data folder unless a test installs another.</summary>
public static class AnalyticsService
{
    public static IAnalytics Current { get; set; } = new LocalAnalytics();
}
