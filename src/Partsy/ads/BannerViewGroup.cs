using Partsy.Platform;

namespace Partsy.Ads;

/// <summary>A banner view of the first network and whether it has loaded.</summary>
public sealed class BannerViewGroup(IBannerView bannerView, bool isLoaded)
{
    public IBannerView _bannerView = bannerView;
    public bool isLoaded = isLoaded;
}
