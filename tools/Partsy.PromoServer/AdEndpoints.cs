using Microsoft.AspNetCore.Builder;

namespace Partsy.PromoServer;

/// <summary>The maker's own ad network: interstitial, banner and rewarded creatives with a set fill rate.</summary>
public static class AdEndpoints
{
    public static void Map(WebApplication app, PromoServerOptions options)
    {
    }
}
