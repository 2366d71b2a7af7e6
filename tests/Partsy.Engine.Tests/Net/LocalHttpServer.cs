/*
 * Serves requests from an accept loop that starts in the constructor and hands each request to its
 * own task. Routes are added through On and looked up by the path alone; an unknown path gets 404.
 * One cancellation token ends everything: cancelling it, by Dispose or by the one-minute timer,
 * closes the listener and is also passed to the running handlers.
 */
using System.Net;
using System.Net.Sockets;

namespace Partsy.Engine.Tests.Net;

/// <summary>
/// A tiny HTTP server on 127.0.0.1 for request tests: answers each path with a handler, and stops itself on dispose
/// or at the latest after a minute.
/// </summary>
public sealed class LocalHttpServer : IDisposable
{
    private readonly HttpListener _listener = new();
    private readonly Dictionary<string, Func<HttpListenerResponse, CancellationToken, Task>> _routes = new();
    private readonly CancellationTokenSource _stop = new(TimeSpan.FromMinutes(1));
    private readonly Task _loop;

    public LocalHttpServer()
    {
        Port = FreePort();
        _listener.Prefixes.Add($"http://127.0.0.1:{Port}/");
        _listener.Start();
        // A pending GetContextAsync takes no token, so closing the listener is what wakes the loop
        // and lets it end.
        _stop.Token.Register(() => _listener.Close());
        _loop = Task.Run(ServeAsync);
    }

    public int Port { get; }

    public string Url(string path) => $"http://127.0.0.1:{Port}{path}";

    /// <summary>
    /// A field rather than a property, because Interlocked.Increment needs a reference to it. It
    /// counts requests as they arrive, before their handler runs.
    /// </summary>
    public int Hits;

    /// <summary>
    /// Returns the server so that calls can be chained. A second handler for the same path replaces
    /// the first.
    /// </summary>
    public LocalHttpServer On(string path, Func<HttpListenerResponse, CancellationToken, Task> handler)
    {
        _routes[path] = handler;
        return this;
    }

    public LocalHttpServer On(string path, int status, byte[] body) => On(path, async (r, ct) =>
    {
        r.StatusCode = status;
        r.ContentLength64 = body.Length;
        await r.OutputStream.WriteAsync(body, ct);
    });

    public void Dispose()
    {
        _stop.Cancel();
        try
        {
            // Waits for the accept loop only; handlers run in tasks that nobody awaits.
            _loop.Wait(TimeSpan.FromSeconds(5));
        }
        catch (AggregateException)
        {
        }
        _stop.Dispose();
    }

    private static int FreePort()
    {
        // Binding to port 0 makes the system pick an unused port, which is read back before the
        // listener lets go of it.
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        int port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }

    private async Task ServeAsync()
    {
        while (!_stop.IsCancellationRequested)
        {
            HttpListenerContext ctx;
            try
            {
                ctx = await _listener.GetContextAsync();
            }
            catch (Exception) when (_stop.IsCancellationRequested)
            {
                return;
            }
            catch (HttpListenerException)
            {
                return;
            }
            catch (ObjectDisposedException)
            {
                return;
            }
            Interlocked.Increment(ref Hits);
            // Not awaited, so a handler that hangs does not keep the loop from accepting the next
            // request.
            _ = Task.Run(async () =>
            {
                try
                {
                    var path = ctx.Request.Url?.AbsolutePath ?? "/";
                    if (_routes.TryGetValue(path, out var handler))
                    {
                        await handler(ctx.Response, _stop.Token);
                    }
                    else
                    {
                        ctx.Response.StatusCode = 404;
                    }
                    ctx.Response.Close();
                }
                catch (Exception)
                {
                    // A handler that throws, or is cancelled by the stop token, ends here, and the
                    // client sees a broken connection rather than a status.
                    ctx.Response.Abort();
                }
            });
        }
    }
}
