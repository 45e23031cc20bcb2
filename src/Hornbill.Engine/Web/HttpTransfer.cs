/*
 * Sends a request through HttpClient and turns the reply, or the way it failed, into an Outcome.
 * RunAsync sends with SendAsync, may repeat a probe as a GET, streams the body through the base
 * class's ReadBodyAsync and lets Finish tell success from an HTTP error by the status. Its
 * cancellation sources form a chain: an abort cancels overall, overall cancels idle, and the waits
 * take only the idle token, so the handlers look back up the chain to learn what fired.
 * Cancellations and connection errors that follow an abort pass through to the base class.
 */
using System.Net;
using System.Net.Sockets;

namespace Hornbill.Engine.Web;

/// <summary>An http(s) request over the world's shared <see cref="HttpClient"/>.</summary>
internal sealed class HttpTransfer : Transfer
{
    // an error reply downloaded "to a file" is kept in memory instead, for its error text, up to this size
    private const long ErrorBodyLimit = 1 << 20;
    private readonly HttpClient _client;
    private readonly Uri _uri;
    private readonly TimeSpan _timeout;
    private readonly TimeSpan _idle;

    public HttpTransfer(WebRequest request, HttpClient client, Uri uri) : base(request)
    {
        _client = client;
        _uri = uri;
        _timeout = request.Timeout;
        _idle = request.IdleTimeout;
    }

    protected override async Task<Outcome> RunAsync()
    {
        using var overall = CancellationTokenSource.CreateLinkedTokenSource(AbortToken);
        if (_timeout > TimeSpan.Zero) overall.CancelAfter(_timeout);
        using var idle = CancellationTokenSource.CreateLinkedTokenSource(overall.Token);
        CancellationToken NextWait()
        {
            // Each call restarts the countdown, so the limit is on one wait and not on their sum:
            // at 30 s, a body that brings a piece every 20 s does not trip it. Zero leaves the
            // timer unset.
            if (_idle > TimeSpan.Zero) idle.CancelAfter(_idle);
            return idle.Token;
        }

        // Kept outside the try so that a failure after the headers still reports them: a
        // connection lost in the middle of a body gives TransportError with, say, code 200.
        long code = 0;
        IReadOnlyDictionary<string, string>? headers = null;
        try
        {
            using var response = await SendAsync(Request.Method, NextWait).ConfigureAwait(false);
            code = (long)response.StatusCode;
            headers = ReadHeaders(response);
            if (Request.IsProbe && (!response.IsSuccessStatusCode || response.Content.Headers.ContentLength is null))
            {
                // some servers refuse HEAD or leave out the length there; a GET's headers tell it
                ContentLength = -1; // the refusal's own length is not the file's
                // Only the headers of this GET are used; the reply is disposed with its body
                // unread.
                using var get = await SendAsync("GET", NextWait).ConfigureAwait(false);
                code = (long)get.StatusCode;
                headers = ReadHeaders(get);
                return Finish(get, code, headers, body: null);
            }
            if (Request.Method == "HEAD") return Finish(response, code, headers, body: null);

            bool ok = response.IsSuccessStatusCode;
            if (ok && Request.RequireLength && response.Content.Headers.ContentLength is null)
                return new Outcome(WebResult.DataError, code, headers, null,
                    "The reply does not announce its length, so a reply cut short could not be told from a whole one");
            await using var stream = await response.Content.ReadAsStreamAsync(NextWait()).ConfigureAwait(false);
            bool toFile = ok && DownloadPath is not null;
            // For a failed file download the smaller limit wins: with MaxBodyBytes at 256 MiB the
            // cap is 1 MiB, and a longer error body ends in DataError, not HttpError. When the
            // body goes to a file, ReadBodyAsync ignores this value and applies MaxFileBytes.
            long limit = ok ? MaxBodyBytes : Math.Min(MaxBodyBytes, DownloadPath is null ? MaxBodyBytes : ErrorBodyLimit);
            byte[]? body = await ReadBodyAsync(stream, toFile, limit, NextWait).ConfigureAwait(false);
            return Finish(response, code, headers, body);
        }
        catch (OperationCanceledException) when (!AbortRequested)
        {
            // The test has to be on overall, because idle is cancelled in both cases.
            string what = overall.IsCancellationRequested
                ? $"Request timed out after {_timeout.TotalSeconds:0.###} s"
                : $"Request timed out: nothing received for {_idle.TotalSeconds:0.###} s";
            return new Outcome(WebResult.TransportError, code, headers, null, what);
        }
        catch (HttpRequestException e) when (!AbortRequested)
        {
            return new Outcome(WebResult.TransportError, code, headers, null, Describe(e));
        }
        catch (IOException e) when (!AbortRequested)
        {
            return new Outcome(WebResult.TransportError, code, headers, null, $"Connection lost while receiving from {_uri.Host}: {e.Message}");
        }
        catch (Exception e) when (e is FileWriteException or BodyTooLargeException)
        {
            return new Outcome(WebResult.DataError, code, headers, null, e.Message);
        }
    }

    private async Task<HttpResponseMessage> SendAsync(string method, Func<CancellationToken> nextWait)
    {
        using var message = new HttpRequestMessage(new HttpMethod(method), _uri);
        if (Request.Form is { } form && method == "POST") message.Content = form.ToContent();
        // The message's own collection refuses content headers such as Content-Type, which then go
        // to the form's content; a request without a form drops them.
        foreach (var (name, value) in Request.RequestHeaders)
            if (!message.Headers.TryAddWithoutValidation(name, value)) message.Content?.Headers.TryAddWithoutValidation(name, value);
        // Returns once the headers are in, which leaves the body to be read under the size limit
        // and idle timer.
        var response = await _client.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, nextWait()).ConfigureAwait(false);
        if (response.Content.Headers.ContentLength is long length) ContentLength = length;
        return response;
    }

    private Outcome Finish(HttpResponseMessage response, long code, IReadOnlyDictionary<string, string> headers, byte[]? body)
    {
        // Codes 100 to 399 count as success: a 304 that gets here gives Success, a 404 gives
        // HttpError with its body kept.
        if (response.IsSuccessStatusCode || (code >= 100 && code < 400))
            return new Outcome(WebResult.Success, code, headers, body, null);
        return new Outcome(WebResult.HttpError, code, headers, body, $"HTTP/{response.Version} {code} {response.ReasonPhrase}".TrimEnd());
    }

    private static Dictionary<string, string> ReadHeaders(HttpResponseMessage response)
    {
        var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        // HttpClient splits a reply's headers in two, with Content-Length and Content-Type in the
        // content's set, so both sets are merged.
        foreach (var (name, values) in response.Headers) headers[name] = string.Join(", ", values);
        foreach (var (name, values) in response.Content.Headers) headers[name] = string.Join(", ", values);
        return headers;
    }

    private string Describe(HttpRequestException e)
    {
        string where = _uri.IsDefaultPort ? _uri.Host : $"{_uri.Host}:{_uri.Port}";
        string detail = e.InnerException is SocketException s ? s.SocketErrorCode.ToString() : e.Message;
        return e.HttpRequestError switch
        {
            HttpRequestError.NameResolutionError => $"Cannot resolve destination host {_uri.Host}",
            HttpRequestError.ConnectionError => $"Cannot connect to destination host {where}: {detail}",
            HttpRequestError.SecureConnectionError => $"Secure connection to {where} failed: {e.Message}",
            HttpRequestError.ResponseEnded => $"Connection to {where} closed before the reply ended",
            _ => $"Request to {where} failed: {e.Message}",
        };
    }
}
