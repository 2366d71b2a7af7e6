using System.Net.Http;
using System.Text;
using Partsy.Engine.Routines;

namespace Partsy.Engine.Net;

/// <summary>
/// A GET of text or bytes that starts at once on the thread pool and is polled from the main thread: through
/// <see cref="IsDone"/>, or by a routine yielding the request itself (<c>yield return req.Send()</c>). http and https
/// go through one shared HTTP client with a time-out; <c>file://</c> links and plain local paths read the file.
/// <para>
/// The worker only fills this object's own fields and then publishes <see cref="IsDone"/> with a release write;
/// every getter reads the results only after an acquire read of it, so the main thread never sees half a result.
/// The request does not log: its caller decides what a failure means.
/// </para>
/// </summary>
public sealed class WebRequest : Wait
{
    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(10);

    /// <summary>The largest answer kept; a longer one fails.</summary>
    public const int MaxBytes = 64 * 1024 * 1024;

    private static readonly Lazy<HttpClient> Client = new(CreateClient);

    private readonly CancellationTokenSource _cancel;
    private int _done;
    private byte[]? _bytes;
    private string? _text;
    private string? _error;
    private long _responseCode;
    private volatile bool _aborted;

    private WebRequest(string url, TimeSpan timeout, int maxBytes)
    {
        Url = url;
        Timeout = timeout;
        MaxLength = maxBytes;
        _cancel = new CancellationTokenSource(timeout);
    }

    public TimeSpan Timeout { get; }

    /// <summary>The longest answer this request keeps; a longer one fails.</summary>
    public int MaxLength { get; }

    public string Url { get; }

    /// <summary>True once the request has ended, with or without success.</summary>
    public bool IsDone => Volatile.Read(ref _done) != 0;

    /// <summary>Done without an error.</summary>
    public bool IsSuccess => IsDone && _error is null;

    /// <summary>The answer as UTF-8 text; empty until done, and after a failure without a body.</summary>
    public string Text => IsDone ? _text ?? "" : "";

    /// <summary>The answer's bytes; null until done and after a failure without a body.</summary>
    public byte[]? Bytes => IsDone ? _bytes : null;

    /// <summary>Why the request failed; null while running and on success.</summary>
    public string? Error => IsDone ? _error : null;

    /// <summary>The HTTP status (0 for files and for failures before an answer).</summary>
    public long ResponseCode => IsDone ? _responseCode : 0;

    /// <summary>Starts a GET of <paramref name="url"/> at once; an answer over <paramref name="maxBytes"/> fails.</summary>
    public static WebRequest Get(string url, TimeSpan? timeout = null, int maxBytes = MaxBytes)
    {
        ArgumentNullException.ThrowIfNull(url);
        var req = new WebRequest(url, timeout ?? DefaultTimeout, Math.Clamp(maxBytes, 0, MaxBytes));
        _ = Task.Run(req.RunAsync);
        return req;
    }

    /// <summary>The request as a wait for a routine; it is already running.</summary>
    public WebRequest Send() => this;

    /// <summary>Stops the request; it ends with an error soon after.</summary>
    public void Abort()
    {
        _aborted = true;
        try
        {
            _cancel.Cancel();
        }
        catch (ObjectDisposedException)
        {
        }
    }

    internal override bool Done() => IsDone;

    private async Task RunAsync()
    {
        try
        {
            var kind = Classify(Url, out var target);
            switch (kind)
            {
                case Kind.Http:
                    await FetchHttpAsync(target).ConfigureAwait(false);
                    break;
                case Kind.File:
                    await ReadFileAsync(target).ConfigureAwait(false);
                    break;
                default:
                    _error = target;
                    break;
            }
        }
        catch (OperationCanceledException)
        {
            _error = _aborted ? "aborted" : $"timed out after {Timeout.TotalSeconds:0.###} s";
        }
        catch (Exception e)
        {
            _error = e.GetBaseException().Message;
        }
        finally
        {
            _cancel.Dispose();
            Volatile.Write(ref _done, 1);
        }
    }

    private async Task FetchHttpAsync(string url)
    {
        using var response = await Client.Value.GetAsync(url, HttpCompletionOption.ResponseHeadersRead, _cancel.Token).ConfigureAwait(false);
        _responseCode = (long)response.StatusCode;
        var length = response.Content.Headers.ContentLength;
        if (length > MaxLength)
        {
            _error = $"the answer is too long ({length} bytes)";
            return;
        }
        await using var stream = await response.Content.ReadAsStreamAsync(_cancel.Token).ConfigureAwait(false);
        using var buffer = new MemoryStream();
        var chunk = new byte[16 * 1024];
        int n;
        while ((n = await stream.ReadAsync(chunk, _cancel.Token).ConfigureAwait(false)) > 0)
        {
            if (buffer.Length + n > MaxLength)
            {
                _error = $"the answer is longer than {MaxLength} bytes";
                return;
            }
            buffer.Write(chunk, 0, n);
        }
        SetBody(buffer.ToArray());
        if (!response.IsSuccessStatusCode)
        {
            _error = $"HTTP {_responseCode} {response.ReasonPhrase}";
        }
    }

    private async Task ReadFileAsync(string path)
    {
        if (!File.Exists(path))
        {
            _error = $"no file '{path}'";
            return;
        }
        if (new FileInfo(path).Length > MaxLength)
        {
            _error = $"the file '{path}' is longer than {MaxLength} bytes";
            return;
        }
        SetBody(await File.ReadAllBytesAsync(path, _cancel.Token).ConfigureAwait(false));
    }

    private void SetBody(byte[] bytes)
    {
        _bytes = bytes;
        _text = Decode(bytes);
    }

    /// <summary>UTF-8 text, without a byte-order mark.</summary>
    internal static string Decode(byte[] bytes)
    {
        ReadOnlySpan<byte> span = bytes;
        if (span.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]))
        {
            span = span[3..];
        }
        return Encoding.UTF8.GetString(span);
    }

    internal enum Kind
    {
        Http,
        File,
        Refused,
    }

    /// <summary>What a link asks for: the http link, the local path of a file, or (refused) why not.</summary>
    internal static Kind Classify(string url, out string target)
    {
        if (url.StartsWith("http://", StringComparison.OrdinalIgnoreCase) || url.StartsWith("https://", StringComparison.OrdinalIgnoreCase))
        {
            if (Uri.TryCreate(url, UriKind.Absolute, out var http) && http.Host.Length > 0)
            {
                target = url;
                return Kind.Http;
            }
            target = $"malformed link '{url}'";
            return Kind.Refused;
        }
        if (url.StartsWith("file:", StringComparison.OrdinalIgnoreCase))
        {
            if (Uri.TryCreate(url, UriKind.Absolute, out var file) && file.IsFile)
            {
                target = file.LocalPath;
                return Kind.File;
            }
            target = $"malformed file link '{url}'";
            return Kind.Refused;
        }
        int colon = url.IndexOf("://", StringComparison.Ordinal);
        if (colon > 0)
        {
            target = $"unsupported scheme in '{url}'";
            return Kind.Refused;
        }
        if (url.Length == 0)
        {
            target = "empty link";
            return Kind.Refused;
        }
        target = Path.GetFullPath(url);
        return Kind.File;
    }

    private static HttpClient CreateClient()
    {
        var handler = new SocketsHttpHandler
        {
            AutomaticDecompression = System.Net.DecompressionMethods.All,
            PooledConnectionLifetime = TimeSpan.FromMinutes(5),
            ConnectTimeout = DefaultTimeout,
        };
        var client = new HttpClient(handler) { Timeout = System.Threading.Timeout.InfiniteTimeSpan };
        client.DefaultRequestHeaders.UserAgent.TryParseAdd(Platform.Product.Name + "/" + Platform.SystemInfo.Version);
        return client;
    }
}
