using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Partsy.PromoServer;

/// <summary>
/// The promo service on loopback: started in-process by tests or as a program beside the game. Each area maps its
/// own endpoints (<see cref="FeedEndpoints"/>, <see cref="AdEndpoints"/>).
/// </summary>
public sealed class PromoServer : IAsyncDisposable
{
    private readonly WebApplication _app;

    private PromoServer(WebApplication app, PromoServerOptions options)
    {
        _app = app;
        Options = options;
    }

    public PromoServerOptions Options { get; }

    /// <summary>Cancelled when the process is asked to stop (Ctrl+C or SIGTERM).</summary>
    public CancellationToken Stopping => _app.Lifetime.ApplicationStopping;

    /// <summary>The base address, such as http://127.0.0.1:8765.</summary>
    public Uri Address { get; private set; } = new("http://127.0.0.1/");

    public static async Task<PromoServer> StartAsync(PromoServerOptions options)
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        builder.WebHost.UseKestrel(k => k.Listen(System.Net.IPAddress.Loopback, options.Port));
        builder.Services.AddSingleton(options);
        var app = builder.Build();
        FeedEndpoints.Map(app, options);
        AdEndpoints.Map(app, options);
        var server = new PromoServer(app, options);
        await app.StartAsync();
        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        server.Address = new Uri(address.Replace("[::]", "127.0.0.1"));
        return server;
    }

    public async ValueTask DisposeAsync()
    {
        await _app.StopAsync();
        await _app.DisposeAsync();
    }
}
