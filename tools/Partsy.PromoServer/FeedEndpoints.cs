using Microsoft.AspNetCore.Builder;

namespace Partsy.PromoServer;

/// <summary>The cross-promotion feed: one GET per launch, answered with a property list or "no".</summary>
public static class FeedEndpoints
{
    public static void Map(WebApplication app, PromoServerOptions options)
    {
    }
}
