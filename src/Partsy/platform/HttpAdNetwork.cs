using Partsy.Ads;
using Partsy.Engine.Net;
using Partsy.Engine.Rendering;

namespace Partsy.Platform;

/// <summary>
/// The first ad network on the desktop: our own ad server (<see cref="AdServerClient"/>). Requests run on the thread
/// pool; their outcome comes back as the network's events on the main thread through <see cref="AdNetworkPump"/>.
/// </summary>
public sealed class HttpAdNetwork : IAdNetwork
{
    private HttpRewardedVideo? _rewarded;

    public HttpAdNetwork(string? host, TimeSpan? timeout = null)
    {
        Client = new AdServerClient(host, timeout);
    }

    public AdServerClient Client { get; }

    public IInterstitialAd CreateInterstitial(string unitId) => new HttpInterstitial(this, unitId);

    public IBannerView CreateBannerView(string unitId, AdSize size) => new HttpBannerView(this, unitId, size);

    public IRewardedVideoAd RewardedVideo => _rewarded ??= new HttpRewardedVideo(this);

    /// <summary>Fetches a creative and hands it, or the failure text, to <paramref name="done"/> on the main thread.</summary>
    internal void Load(string kind, string unitId, AdSize? slot, Action<AdCreative?, string?> done)
    {
        AdNetworkPump.Ensure();
        // Started on the thread pool: the first request sets up the HTTP stack, work a frame should not carry.
        var task = Task.Run(() => Client.FetchAsync(kind, unitId, slot));
        task.ContinueWith(t =>
        {
            var fetch = t.IsCompletedSuccessfully ? t.Result : AdFetch.Failed(t.Exception?.GetBaseException().Message ?? "cancelled");
            AdNetworkPump.Post(() =>
            {
                if (fetch.Image is null)
                {
                    done(null, fetch.Error ?? "no creative");
                    return;
                }
                var texture = ImageCodec.Upload(fetch.Image, "ad " + kind);
                done(new AdCreative(Sprite.Create(texture, 100f, "ad " + kind), fetch.Link, fetch.Marked), null);
            });
        }, TaskScheduler.Default);
    }
}
