/*
 * Tests WebRequest from sending to completion against a LoopbackServer started for each test:
 * replies, forms, failures, progress, size probes, timeouts, owners, routines and file URLs.
 * Transfers run on their own threads, but a request becomes done only when the main thread steps
 * the world, so the tests wait by stepping in real time. Finish wraps that for the plain cases.
 * Tests that need to look at a half-finished transfer send the request themselves and use the
 * gated route.
 */
using System.Net.Sockets;
using Hornbill.Engine.Core;
using Hornbill.Engine.Web;
using Hornbill.Testing;

namespace Hornbill.Engine.Tests.Web;

public sealed class WebRequestTests : IAsyncLifetime
{
    private readonly TestWorld _t = new();
    private LoopbackServer _server = null!;

    public async Task InitializeAsync() => _server = await LoopbackServer.StartAsync();

    /// <summary>
    /// The client closes before the server, whose graceful stop would otherwise wait for requests
    /// still open. The world goes last, as its web service is used first.
    /// </summary>
    public async Task DisposeAsync()
    {
        _t.World.Web.Dispose();
        await _server.DisposeAsync();
        _t.Dispose();
    }

    /// <summary>
    /// Sends the request unless that has already happened, in which case the owner is ignored, then
    /// steps until it is done. Any outcome counts as done, so callers must check Result.
    /// </summary>
    private WebRequest Finish(WebRequest request, IEngineObject? owner = null)
    {
        if (!request.IsSent) request.Send(_t.World, owner);
        _t.StepUntilReal(() => request.IsDone, what: request.ToString());
        return request;
    }

    [Fact]
    public void Get_returns_status_headers_and_body_text()
    {
        var r = Finish(WebRequest.Get(_server.Url("/text")));

        Assert.Equal(WebResult.Success, r.Result);
        Assert.Equal(200, r.ResponseCode);
        Assert.Null(r.Error);
        Assert.Equal("hello, world", r.Text);
        Assert.Equal(12, r.ContentLength);
        Assert.StartsWith("text/plain", r.GetResponseHeader("content-type"));
        Assert.Equal(1f, r.DownloadProgress);
    }

    /// <summary>
    /// The route answers with the server's id for the connection, so equal texts mean it was
    /// reused. Housekeeping may notice an idle connection up to a quarter late, at 1.25 times the
    /// timeout; sleeping 1.5 times leaves a margin.
    /// </summary>
    [Fact]
    public void A_burst_of_requests_shares_one_connection_which_closes_once_idle()
    {
        string first = Finish(WebRequest.Get(_server.Url("/connection"))).Text;
        string next = Finish(WebRequest.Get(_server.Url("/connection"))).Text;
        // closed by the client's housekeeping, which looks every quarter of the idle time
        Thread.Sleep(WebRequests.IdleConnectionTimeout * 1.5);
        string later = Finish(WebRequest.Get(_server.Url("/connection"))).Text;

        Assert.Equal(first, next);
        Assert.NotEqual(next, later);
    }

    /// <summary>
    /// A space becomes "+", while "&amp;" and "=" inside a value are escaped so they cannot split
    /// it. A null value is sent as an empty one, and the Thai text goes out as percent-encoded
    /// UTF-8 bytes.
    /// </summary>
    [Fact]
    public void Form_post_sends_fields_url_encoded_in_the_order_added()
    {
        var form = new WebForm().AddField("zeta", "1").AddField("alpha", "a b&c=d").AddField("empty", null).AddField("ไทย", "ครู");

        var r = Finish(WebRequest.Post(_server.Url("/echo"), form));

        Assert.Equal(WebResult.Success, r.Result);
        var lines = r.Text.Split('\n');
        Assert.StartsWith("application/x-www-form-urlencoded", lines[0]);
        Assert.Equal("zeta=1&alpha=a+b%26c%3Dd&empty=&%E0%B9%84%E0%B8%97%E0%B8%A2=%E0%B8%84%E0%B8%A3%E0%B8%B9", lines[1]);
        Assert.Equal(form.Encode(), lines[1]);
    }

    /// <summary>
    /// Target, expected result, expected status code and part of the error text. Code 0 means that
    /// no HTTP reply was received.
    /// </summary>
    public static TheoryData<string, WebResult, long, string> Failures => new()
    {
        { "/missing", WebResult.HttpError, 404, "404 Not Found" },
        { "refused", WebResult.TransportError, 0, "Cannot connect to destination host" },
        { "http://[not a url", WebResult.TransportError, 0, "Malformed URL" },
        { "ftp://127.0.0.1/x", WebResult.TransportError, 0, "Unsupported URL scheme" },
    };

    [Theory, MemberData(nameof(Failures))]
    public void A_transport_failure_is_told_from_an_http_error_status(string target, WebResult result, long code, string error)
    {
        // Works out the real address at run time, since ports are not known when the data is
        // listed. Targets starting with a slash go to the test server, and the others are used as
        // they are.
        string url = target switch
        {
            "refused" => $"http://127.0.0.1:{ClosedPort()}/text",
            _ when target.StartsWith('/') => _server.Url(target),
            _ => target,
        };

        var r = Finish(WebRequest.Get(url));

        Assert.Equal(result, r.Result);
        Assert.Equal(code, r.ResponseCode);
        Assert.Contains(error, r.Error);
        Assert.Equal(result == WebResult.HttpError, r.IsHttpError);
        Assert.Equal(result == WebResult.TransportError, r.IsTransportError);
        if (r.IsHttpError) Assert.Equal("no such page", r.Text); // an error reply's body is still read
    }

    /// <summary>
    /// The gate holds the reply at 50000 of 100000 bytes, so a progress of exactly 0.5 can be seen
    /// without a race. After the release the transfer ends on its own thread, yet IsDone must stay
    /// false until the next step.
    /// </summary>
    [Fact]
    public void Progress_follows_the_bytes_received_and_completion_waits_for_the_frame()
    {
        var r = WebRequest.Get(_server.Url("/gated/100000")).Send(_t.World);

        _t.StepUntilReal(() => r.DownloadedBytes == 50000, what: "first half");
        Assert.False(r.IsDone);
        Assert.Equal(0.5f, r.DownloadProgress);
        Assert.Equal(100000, r.ContentLength);

        _server.Gate.Release();
        SpinWait.SpinUntil(() => r.Transfer!.Outcome is not null, TimeSpan.FromSeconds(10));
        Assert.False(r.IsDone); // finished on its thread, not yet seen by the main thread
        _t.Step();
        Assert.True(r.IsDone);
        Assert.Equal(1f, r.DownloadProgress);
        Assert.Equal(100000, r.Data.Length);
    }

    /// <summary>
    /// Without a length no fraction can be worked out on the way, but progress must still end at 1.
    /// The last byte has index 299999.
    /// </summary>
    [Fact]
    public void A_reply_without_content_length_has_no_length_and_arrives_whole()
    {
        var r = Finish(WebRequest.Get(_server.Url("/chunked/300000")));

        Assert.Equal(WebResult.Success, r.Result);
        Assert.Null(r.ContentLength);
        Assert.Equal(300000, r.Data.Length);
        Assert.Equal(LoopbackServer.Pattern(299999), r.Data[^1]);
        Assert.Equal(1f, r.DownloadProgress);
    }

    /// <summary>
    /// The last logged request shows how the probe went: a HEAD that reports a length is enough,
    /// while a 405 or a HEAD without a length leads to a GET. DownloadedBytes stays 0 even then, so
    /// the body of that GET is not read.
    /// </summary>
    [Theory]
    [InlineData("/bytes/123456", 123456L, "HEAD /bytes/123456")]
    [InlineData("/nohead/4321", 4321L, "GET /nohead/4321")]
    [InlineData("/chunked/5000", null, "GET /chunked/5000")]
    [InlineData("/nohead-chunked/5000", null, "GET /nohead-chunked/5000")]
    public void Size_probe_reads_only_headers_falling_back_to_get(string path, long? length, string lastSeen)
    {
        var r = Finish(WebRequest.ProbeSize(_server.Url(path)));

        Assert.Equal(WebResult.Success, r.Result);
        Assert.Equal(length, r.ContentLength);
        Assert.Equal(0, r.DownloadedBytes);
        Assert.Empty(r.Data);
        lock (_server.Methods) Assert.Equal(lastSeen, _server.Methods[^1]);
    }

    /// <summary>
    /// The first reply takes about 320 ms and succeeds. The second needs about 2 s and runs into
    /// its 300 ms total limit although pieces keep coming. The third gets 500 bytes and then
    /// silence, so the 200 ms idle limit ends it.
    /// </summary>
    [Fact]
    public void A_slow_body_completes_while_pieces_keep_coming_and_times_out_past_its_limit()
    {
        var patient = Finish(WebRequest.Get(_server.Url("/slow/8/40")));
        // The lambda sets Timeout before Finish sends the request.
        var hurried = Finish(new Func<WebRequest>(() => { var q = WebRequest.Get(_server.Url("/slow/50/40")); q.Timeout = TimeSpan.FromMilliseconds(300); return q; })());
        var idle = WebRequest.Get(_server.Url("/gated/1000"));
        idle.IdleTimeout = TimeSpan.FromMilliseconds(200);
        Finish(idle);

        Assert.Equal(WebResult.Success, patient.Result);
        Assert.Equal(800, patient.Data.Length);
        Assert.Equal(WebResult.TransportError, hurried.Result);
        Assert.Contains("timed out after 0.3 s", hurried.Error);
        Assert.Equal(WebResult.TransportError, idle.Result);
        Assert.Contains("nothing received for 0.2 s", idle.Error);
    }

    /// <summary>
    /// Half the body has arrived and the gate stays shut, so only the destroyed owner can end this
    /// request. Waiting for ClientGone proves that the connection was really closed and not just
    /// marked as aborted.
    /// </summary>
    [Fact]
    public async Task Destroying_the_owner_aborts_the_request()
    {
        var owner = _t.Create("Downloader");
        var r = WebRequest.Get(_server.Url("/gated/200000")).Send(_t.World, owner);
        _t.StepUntilReal(() => r.DownloadedBytes == 100000, what: "the first half, sent before the server waits");

        _t.World.Destroy(owner);
        _t.Step();
        _t.Step();

        Assert.True(r.IsDone);
        Assert.Equal(WebResult.Aborted, r.Result);
        await _server.ClientGone.Task.WaitAsync(TimeSpan.FromSeconds(10)); // the server saw the connection end
    }

    [Fact]
    public void A_routine_can_yield_a_request()
    {
        var fetcher = _t.Add<Fetcher>();
        fetcher.Url = _server.Url("/text");
        _t.Step();

        _t.StepUntilReal(() => fetcher.Got is not null);

        Assert.Equal("hello, world", fetcher.Got);
    }

    /// <summary>
    /// The space in the file name is escaped in the URL and must be decoded again to find the file.
    /// ContentLength is the file's size, 10 bytes for this text.
    /// </summary>
    [Fact]
    public void File_urls_read_local_files_and_report_missing_ones_as_transport_failures()
    {
        string path = Path.Combine(_t.World.Paths.StreamingAssetsPath, "Trakvo", "a b.xml");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, "<dataset/>");

        var found = Finish(WebRequest.Get(new Uri(path).AbsoluteUri));
        var missing = Finish(WebRequest.Get(new Uri(path + ".gone").AbsoluteUri));

        Assert.Equal(WebResult.Success, found.Result);
        Assert.Equal("<dataset/>", found.Text);
        Assert.Equal(10, found.ContentLength);
        Assert.Equal(WebResult.TransportError, missing.Result);
        Assert.Contains("does not exist", missing.Error);
    }

    /// <summary>
    /// Lets the system pick a free port, then stops listening, so that a connection to it is
    /// refused. Use the port at once, because the system may give it out again.
    /// </summary>
    private static int ClosedPort()
    {
        var listener = new TcpListener(System.Net.IPAddress.Loopback, 0);
        listener.Start();
        int port = ((System.Net.IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return port;
    }

    /// <summary>
    /// Sends a request with itself as the owner and yields it. Got stays null until the routine
    /// resumes, which the test uses as its signal. Url must be set before Start.
    /// </summary>
    public sealed class Fetcher : Behaviour
    {
        public string Url = "";
        public string? Got;

        public override void Start() => StartRoutine(Run());

        private System.Collections.IEnumerator Run()
        {
            var request = WebRequest.Get(Url).Send(this);
            yield return request;
            Got = request.Text;
        }
    }
}
