/*
 * Turns one ad request into an AdFetch through two downloads in a row: a small JSON answer, then
 * the picture it names. The constructor has Check vet the address once, and FetchAsync refuses at
 * once when that failed. Otherwise FetchAsync calls GetAsync for the answer, TryReadAnswer for its
 * fields, GetAsync again for the picture, and then decodes it. The instances share one HttpClient;
 * an instance itself holds only its address and time-out, fixed at construction.
 */
using System.Net;
using System.Net.Http;
using System.Text.Json;
using Partsy.Ads;
using Partsy.Engine.Net;

namespace Partsy.Platform;

/// <summary>
/// Our ad server over HTTPS (plain HTTP only on loopback, for the local server tool). A request names only the ad
/// unit and the slot size: no identifiers, no cookies, no device data, no user agent. Every answer has a time-out
/// and a size cap; the creative is decoded on the thread pool. Failures come back as text, never as exceptions.
/// </summary>
public sealed class AdServerClient
{
    /// <summary>
    /// Also the connect limit in CreateClient, so a longer time-out given to the constructor does
    /// not lengthen connecting.
    /// </summary>
    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(8);

    /// <summary>The largest ad answer (a small JSON record) and the largest creative accepted.</summary>
    public const int MaxAnswerBytes = 16 * 1024;

    public const int MaxImageBytes = 2 * 1024 * 1024;

    private static readonly Lazy<HttpClient> Client = new(CreateClient);

    private readonly Uri? _host;

    public AdServerClient(string? host, TimeSpan? timeout = null)
    {
        Timeout = timeout ?? DefaultTimeout;
        // Check sets _host to null whenever it returns a problem, so exactly one of the two is
        // null afterwards.
        HostProblem = Check(host, out _host);
    }

    public TimeSpan Timeout { get; }

    /// <summary>Why the configured address is not used, or null when it is.</summary>
    public string? HostProblem { get; }

    /// <summary>Asks for a creative of <paramref name="kind"/> ("interstitial", "banner", "rewarded") for the unit.</summary>
    public async Task<AdFetch> FetchAsync(string kind, string unitId, AdSize? slot = null)
    {
        if (_host is null)
        {
            return AdFetch.Failed(HostProblem ?? "no ad server");
        }
        // One deadline covers both downloads, bodies included: with 8 s, an answer that takes 6
        // leaves the picture 2.
        using var cancel = new CancellationTokenSource(Timeout);
        try
        {
            // Relative on purpose, so it lands below any path in the host address. A 320 by 50
            // slot adds "&w=320&h=50".
            var query = "ads/" + kind + "?unit=" + Uri.EscapeDataString(unitId)
                + (slot is { } s ? "&w=" + s.Width + "&h=" + s.Height : "");
            var (status, answer) = await GetAsync(new Uri(_host, query), MaxAnswerBytes, cancel.Token).ConfigureAwait(false);
            // Tested before the general status check, which would otherwise report 204 as an HTTP
            // error.
            if (status == HttpStatusCode.NoContent)
            {
                return AdFetch.Failed("no fill");
            }
            if (status != HttpStatusCode.OK)
            {
                return AdFetch.Failed($"HTTP {(int)status}: {Printable(answer)}");
            }
            if (!TryReadAnswer(answer, out var imagePath, out var link, out bool marked, out var problem))
            {
                return AdFetch.Failed(problem);
            }
            // A relative path resolves against the host, but an absolute link replaces it; hence
            // the comparison of scheme and authority (host and port) before anything is requested.
            var imageUri = new Uri(_host, imagePath);
            if (imageUri.Scheme != _host.Scheme || imageUri.Authority != _host.Authority)
            {
                return AdFetch.Failed("the creative is not on the ad server");
            }
            var (imageStatus, bytes) = await GetAsync(imageUri, MaxImageBytes, cancel.Token).ConfigureAwait(false);
            if (imageStatus != HttpStatusCode.OK)
            {
                return AdFetch.Failed($"creative: HTTP {(int)imageStatus}");
            }
            if (!ImageCodec.IsPng(bytes) && !ImageCodec.IsJpeg(bytes))
            {
                return AdFetch.Failed("creative: not a PNG or JPEG picture");
            }
            var image = ImageCodec.Decode(bytes, "ad " + kind);
            return image is null ? AdFetch.Failed("creative: cannot be decoded") : new AdFetch(image, link, null, marked);
        }
        catch (OperationCanceledException)
        {
            // The token is local to this method, so no caller can cancel a fetch.
            return AdFetch.Failed($"no answer within {Timeout.TotalSeconds:0.#} s");
        }
        catch (AnswerTooLong e)
        {
            return AdFetch.Failed(e.Message);
        }
        catch (HttpRequestException e)
        {
            // The inner exception, when there is one, usually holds the socket or TLS cause.
            return AdFetch.Failed("cannot reach the ad server: " + (e.InnerException?.Message ?? e.Message));
        }
        catch (IOException e)
        {
            return AdFetch.Failed("the answer broke off: " + e.Message);
        }
    }

    /// <summary>The address if it may be used: https anywhere, http only on this machine.</summary>
    public static string? Check(string? host, out Uri? uri)
    {
        uri = null;
        if (string.IsNullOrWhiteSpace(host))
        {
            return "no ad server address is set";
        }
        // Without the final slash, resolving would drop the last path segment: "/v1" with
        // "ads/banner" would give "/ads/banner" instead of "/v1/ads/banner".
        if (!Uri.TryCreate(host.EndsWith('/') ? host : host + "/", UriKind.Absolute, out var u) || u.Host.Length == 0)
        {
            return $"the ad server address '{host}' is not a link";
        }
        bool loopback = u.IsLoopback;
        if (u.Scheme != Uri.UriSchemeHttps && !(u.Scheme == Uri.UriSchemeHttp && loopback))
        {
            return $"the ad server address '{host}' is not https";
        }
        // Resolving a relative address discards the base's query and fragment, so they would
        // silently go missing from requests.
        if (u.Query.Length > 0 || u.Fragment.Length > 0 || u.UserInfo.Length > 0)
        {
            return $"the ad server address '{host}' carries more than a place";
        }
        uri = u;
        return null;
    }

    private static bool TryReadAnswer(byte[] answer, out string image, out string link, out bool marked, out string problem)
    {
        image = link = problem = "";
        marked = false;
        try
        {
            using var doc = JsonDocument.Parse(answer);
            var root = doc.RootElement;
            // The kind is tested first because TryGetProperty throws on anything but an object.
            // Only the image is required.
            if (root.ValueKind != JsonValueKind.Object
                || !root.TryGetProperty("image", out var i) || i.ValueKind != JsonValueKind.String
                || string.IsNullOrEmpty(i.GetString()))
            {
                problem = "the answer names no creative";
                return false;
            }
            image = i.GetString()!;
            // A missing or non-text link becomes "" and the creative is still accepted.
            link = root.TryGetProperty("link", out var l) && l.ValueKind == JsonValueKind.String ? l.GetString() ?? "" : "";
            // Only a JSON true counts; the text "true" or the number 1 reads as false.
            marked = root.TryGetProperty("marked", out var m) && m.ValueKind == JsonValueKind.True;
            return true;
        }
        catch (JsonException)
        {
            problem = "the answer is not JSON";
            return false;
        }
    }

    private static async Task<(HttpStatusCode, byte[])> GetAsync(Uri uri, int cap, CancellationToken cancel)
    {
        // Returns once the headers are in, so an oversized body can be refused before it is
        // buffered.
        using var response = await Client.Value.GetAsync(uri, HttpCompletionOption.ResponseHeadersRead, cancel).ConfigureAwait(false);
        // The length is null when the server does not declare one; the comparison is then false
        // and the loop below does the counting.
        if (response.Content.Headers.ContentLength > cap)
        {
            throw new AnswerTooLong($"the answer is longer than {cap} bytes");
        }
        await using var stream = await response.Content.ReadAsStreamAsync(cancel).ConfigureAwait(false);
        using var buffer = new MemoryStream();
        var chunk = new byte[16 * 1024];
        int n;
        while ((n = await stream.ReadAsync(chunk, cancel).ConfigureAwait(false)) > 0)
        {
            // Checked before writing, so the buffer never exceeds the cap; a body of exactly cap
            // bytes passes.
            if (buffer.Length + n > cap)
            {
                throw new AnswerTooLong($"the answer is longer than {cap} bytes");
            }
            buffer.Write(chunk, 0, n);
        }
        return (response.StatusCode, buffer.ToArray());
    }

    /// <summary>The start of a failure text, without control characters.</summary>
    private static string Printable(byte[] answer)
    {
        var text = System.Text.Encoding.UTF8.GetString(answer, 0, Math.Min(answer.Length, 200));
        return new string(text.Select(c => char.IsControl(c) ? ' ' : c).ToArray()).Trim();
    }

    private static HttpClient CreateClient()
    {
        // With redirects off, a 3xx comes back as a plain status and fails the caller's check, so
        // a request cannot be led to another host.
        var handler = new SocketsHttpHandler
        {
            UseCookies = false,
            AllowAutoRedirect = false,
            ConnectTimeout = DefaultTimeout,
            PooledConnectionLifetime = TimeSpan.FromMinutes(5),
        };
        // The client's own 100-second default would cut short a longer Timeout; the token in
        // FetchAsync sets the limit instead.
        return new HttpClient(handler) { Timeout = System.Threading.Timeout.InfiniteTimeSpan };
    }

    private sealed class AnswerTooLong(string message) : Exception(message);
}
