/*
 * Exercises WebRequest against temporary files, a LocalHttpServer and malformed addresses. Get
 * starts the request at once, and Finished blocks until IsDone; only then are the result, the
 * error and the response code checked. The last test instead waits inside a coroutine, through
 * Send, while the test itself drives the frame loop. Requests end in the background, so each wait
 * has a time limit that turns a hang into a failure.
 */
using System.Collections;
using System.Text;
using Partsy.Engine.Net;
using Partsy.Engine.Scene;
using Partsy.Engine.Tests.Storage;
using Partsy.Engine.Timing;

namespace Partsy.Engine.Tests.Net;

public sealed class WebRequestTests : IDisposable
{
    private static readonly TimeSpan Bound = TimeSpan.FromSeconds(10);
    private readonly TempFolder _dir = new();

    public void Dispose() => _dir.Dispose();

    private static WebRequest Finished(WebRequest req)
    {
        Assert.True(SpinWait.SpinUntil(() => req.IsDone, Bound), $"the request of {req.Url} did not end");
        return req;
    }

    [Fact]
    public void Local_files_are_read_by_file_link_and_by_plain_path()
    {
        // The first three bytes are the UTF-8 byte order mark: Bytes must keep them and Text must
        // drop them.
        byte[] bytes = [0xEF, 0xBB, 0xBF, .. Encoding.UTF8.GetBytes("ещё раз")];
        var path = _dir.Write("mg topBanner", bytes);

        // The file name contains a space, so the first form carries it escaped as %20 while the
        // other two carry it as is.
        foreach (var url in new[] { new Uri(path).AbsoluteUri, "file://" + path, path })
        {
            var req = Finished(WebRequest.Get(url));
            Assert.True(req.IsSuccess, req.Error);
            Assert.Null(req.Error);
            Assert.Equal(bytes, req.Bytes);
            Assert.Equal("ещё раз", req.Text);
            // No HTTP exchange took place, so the code stays 0 even on success.
            Assert.Equal(0, req.ResponseCode);
        }
    }

    [Theory]
    [InlineData("file")]
    [InlineData("ftp://example.com/x")]
    [InlineData("")]
    [InlineData("http://")]
    public void A_failure_ends_the_request_with_an_error_an_empty_text_and_no_bytes(string url)
    {
        // The temporary folder is known only at run time and cannot stand in an attribute, so this
        // word is swapped for a link to a file that does not exist.
        if (url == "file")
        {
            url = "file://" + _dir["absent"];
        }

        var req = Finished(WebRequest.Get(url));

        Assert.False(req.IsSuccess);
        Assert.False(string.IsNullOrEmpty(req.Error));
        Assert.Equal("", req.Text);
        Assert.Null(req.Bytes);
    }

    [Fact]
    public void Http_answers_carry_status_body_and_errors()
    {
        using var server = new LocalHttpServer()
            .On("/feed", 200, Encoding.UTF8.GetBytes("<plist>ок</plist>"))
            .On("/nothing", 200, [])
            .On("/gone", 404, Encoding.UTF8.GetBytes("no such page"));

        // The three requests are started before any is awaited, so they may overlap. The query
        // plays no part in the route lookup.
        var ok = WebRequest.Get(server.Url("/feed?game=com.partsy.game&lang=ru&smallBanner=&image="));
        var empty = WebRequest.Get(server.Url("/nothing"));
        var gone = WebRequest.Get(server.Url("/gone"));

        Finished(ok);
        Assert.True(ok.IsSuccess, ok.Error);
        Assert.Equal(200, ok.ResponseCode);
        Assert.Equal("<plist>ок</plist>", ok.Text);

        Finished(empty);
        Assert.True(empty.IsSuccess);
        Assert.Equal("", empty.Text);
        // An empty body gives an empty array, which tells it apart from a failed request, where
        // Bytes is null.
        Assert.NotNull(empty.Bytes);
        Assert.Empty(empty.Bytes);

        Finished(gone);
        Assert.False(gone.IsSuccess);
        Assert.Equal(404, gone.ResponseCode);
        Assert.Contains("404", gone.Error);
        // An HTTP error still delivers the body that came with it.
        Assert.Equal("no such page", gone.Text);
    }

    [Fact]
    public void Nothing_is_visible_before_the_request_ends_and_a_slow_answer_times_out()
    {
        // Declared before the server, so it is disposed after it: the server's token has been
        // cancelled by the time the event goes away.
        using var release = new ManualResetEventSlim();
        using var server = new LocalHttpServer().On("/slow", async (r, ct) =>
        {
            await Task.Run(() => release.Wait(ct), ct);
            await r.OutputStream.WriteAsync("late"u8.ToArray(), ct);
        });

        var req = WebRequest.Get(server.Url("/slow"), TimeSpan.FromMilliseconds(300));
        Assert.False(req.IsDone);
        Assert.Equal("", req.Text);
        Assert.Null(req.Bytes);
        Assert.Null(req.Error);

        Finished(req);
        // Set only after the timeout has been seen, so the answer cannot arrive in time and make
        // the request succeed.
        release.Set();
        Assert.False(req.IsSuccess);
        Assert.Contains("timed out", req.Error);
        Assert.Equal("", req.Text);
    }

    [Fact]
    public void An_aborted_request_ends_with_an_error()
    {
        using var server = new LocalHttpServer().On("/hang", (r, ct) => Task.Delay(Timeout.Infinite, ct));

        var req = WebRequest.Get(server.Url("/hang"));
        // Waits until the server has accepted the request, so that Abort meets one in flight
        // rather than one not yet sent.
        Assert.True(SpinWait.SpinUntil(() => server.Hits > 0, Bound));
        req.Abort();

        Assert.Equal("aborted", Finished(req).Error);
        // Aborting a request that has already ended must not throw.
        req.Abort();
    }

    [Fact]
    public void A_refused_connection_is_an_error()
    {
        int port;
        // The server is opened and disposed just to obtain a port on which nothing listens any
        // more.
        using (var s = new LocalHttpServer())
        {
            port = s.Port;
        }

        var req = Finished(WebRequest.Get($"http://127.0.0.1:{port}/x", TimeSpan.FromSeconds(5)));

        Assert.False(req.IsSuccess);
        Assert.NotNull(req.Error);
        Assert.Equal(0, req.ResponseCode);
    }

    /// <summary>
    /// Runs a request as a coroutine and records its text and the frame it resumed on. Url is
    /// assigned after AddComponent, so Start must not run before the first tick. Result stays null
    /// until the routine resumes, which the test uses as its signal.
    /// </summary>
    private sealed class Fetcher : Behaviour
    {
        public string Url = "";
        public string? Result;
        public long FrameDone;

        protected override void Start() => StartCoroutine(Run());

        private IEnumerator Run()
        {
            var req = WebRequest.Get(Url);
            yield return req.Send();
            Result = req.Text;
            FrameDone = Time.FrameCount;
        }
    }

    [Fact]
    public void A_routine_waits_for_the_request_on_the_frame_loop()
    {
        World.Reset();
        Scenes.Reset();
        using var server = new LocalHttpServer().On("/t", 200, "answer"u8.ToArray());
        var go = new GameObject("fetcher");
        var f = go.AddComponent<Fetcher>();
        f.Url = server.Url("/t");
        var loop = new FrameLoop();

        var deadline = DateTime.UtcNow + Bound;
        while (f.Result is null && DateTime.UtcNow < deadline)
        {
            loop.Tick(1.0 / 60);
            // Each tick advances game time by a sixtieth of a second, but the request needs real
            // time, which this sleep gives it.
            Thread.Sleep(1);
        }

        Assert.Equal("answer", f.Result);
        // A later frame than the first shows that the routine really gave up control while it
        // waited.
        Assert.True(f.FrameDone > 1);
        World.Reset();
    }
}
