using System.Net;
using Hornbill.Engine.Runtime;

namespace Hornbill.Engine.Web;

/// <summary>
/// The world's web system: one shared <see cref="HttpClient"/> and the requests under way. At frame step 2
/// (<see cref="FramePhase.Input"/>) it aborts requests whose owner was destroyed, then publishes each request's
/// progress and completion, so routines resumed at step 9 see them.
/// </summary>
public sealed class WebRequests : IFrameSystem, IDisposable
{
    private readonly List<WebRequest> _active = [];
    private readonly Lazy<HttpClient> _client;

    public WebRequests(HttpMessageHandler? handler = null)
    {
        _client = new Lazy<HttpClient>(() => new HttpClient(handler ?? CreateHandler(), disposeHandler: true)
        {
            Timeout = System.Threading.Timeout.InfiniteTimeSpan, // each request keeps its own timeouts
        });
    }

    /// <summary>Requests sent and not yet published as done.</summary>
    public int ActiveCount => _active.Count;

    /// <summary>Longest wait for a TCP connection (10 s by default); a refused one fails at once.</summary>
    public static TimeSpan ConnectTimeout { get; } = TimeSpan.FromSeconds(10);

    /// <summary>
    /// How long a connection is kept for the next request once its reply was read (5 s). Requests come in bursts
    /// (a book's files, a sighting's view count) that reuse it; while one is kept, the client's housekeeping timer
    /// runs on the thread pool and allocates, in the middle of a steady AR scene. It stops with the last connection.
    /// </summary>
    public static TimeSpan IdleConnectionTimeout { get; } = TimeSpan.FromSeconds(5);

    private static SocketsHttpHandler CreateHandler() => new()
    {
        ConnectTimeout = ConnectTimeout,
        AutomaticDecompression = DecompressionMethods.None, // progress counts the bytes the server announced
        AllowAutoRedirect = true,
        PooledConnectionLifetime = TimeSpan.FromMinutes(2),
        PooledConnectionIdleTimeout = IdleConnectionTimeout,
        UseCookies = false,
    };

    internal Transfer Start(WebRequest request)
    {
        Transfer transfer = Create(request);
        _active.Add(request);
        transfer.Start();
        return transfer;
    }

    private Transfer Create(WebRequest request)
    {
        if (!Uri.TryCreate(request.Url, UriKind.Absolute, out var uri))
            return new FailedTransfer(request, $"Malformed URL '{request.Url}'");
        if (uri.IsFile)
            return request.Method == "POST"
                ? new FailedTransfer(request, $"Cannot POST to the file URL '{request.Url}'")
                : new FileTransfer(request, uri.LocalPath);
        if (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps)
            return new FailedTransfer(request, $"Unsupported URL scheme '{uri.Scheme}' in '{request.Url}'; use http, https or file");
        return new HttpTransfer(request, _client.Value, uri);
    }

    /// <summary>Frame step 2: owner checks, then progress and completion of every request under way.</summary>
    public void RunFrame(World world)
    {
        for (int i = 0; i < _active.Count; i++)
        {
            var request = _active[i];
            if (request.Owner is { IsDestroyed: true }) request.Abort();
            else request.Publish();
        }
        _active.RemoveAll(static r => r.IsDone);
    }

    public void Dispose()
    {
        foreach (var r in _active) r.Abort();
        _active.Clear();
        if (_client.IsValueCreated) _client.Value.Dispose();
    }
}

/// <summary>A request that cannot be sent at all (bad URL); it ends as a transport failure on the next frame.</summary>
internal sealed class FailedTransfer(WebRequest request, string error) : Transfer(request)
{
    protected override Task<Outcome> RunAsync() => Task.FromResult(new Outcome(WebResult.TransportError, 0, null, null, error));
}
