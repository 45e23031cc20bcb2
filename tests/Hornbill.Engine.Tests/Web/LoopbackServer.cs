/*
 * Hosts the HTTP routes that the web tests call, on a port the system picks. StartAsync builds the
 * app, maps the routes, starts listening and only then learns the address, so it is the one way to
 * get an instance. Generated bodies come from Pattern by way of WriteRange, which lets a test work
 * out any byte it expects. Tests steer or observe the server through Gate, ClientGone and Methods.
 */
using System.Net;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.Extensions.Logging;

namespace Hornbill.Engine.Tests.Web;

/// <summary>A real Kestrel server on a free loopback port with the replies the web request tests need.</summary>
public sealed class LoopbackServer : IAsyncDisposable
{
    private readonly WebApplication _app;

    private LoopbackServer(WebApplication app) => _app = app;

    /// <summary>
    /// Empty until StartAsync has the real port.
    /// </summary>
    public string BaseUrl { get; private set; } = "";
    public string Url(string path) => BaseUrl + path;

    /// <summary>Released by the test to let a gated reply send its second half.</summary>
    public SemaphoreSlim Gate { get; } = new(0);
    /// <summary>Set when a gated reply saw its client go away.</summary>
    public TaskCompletionSource ClientGone { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);
    /// <summary>
    /// Holds "METHOD /path" in order of arrival. Server threads add to it, so lock the list itself
    /// when reading.
    /// </summary>
    public List<string> Methods { get; } = [];

    /// <summary>The byte at <paramref name="i"/> of every generated body.</summary>
    public static byte Pattern(long i) => (byte)(i * 31 + (i >> 16));

    public static async Task<LoopbackServer> StartAsync()
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        // Port 0 asks the system for a free port, so servers of parallel tests do not collide.
        builder.WebHost.ConfigureKestrel(k => k.Listen(IPAddress.Loopback, 0));
        var app = builder.Build();
        var server = new LoopbackServer(app);
        server.Map();
        await app.StartAsync();
        // Urls holds the port actually bound only after the start. The slash is trimmed because
        // the paths given to Url begin with one.
        server.BaseUrl = app.Urls.First().TrimEnd('/');
        return server;
    }

    private void Map()
    {
        // Logs before the route runs, so the entry is there by the time the client sees a reply.
        _app.Use(async (ctx, next) => { lock (Methods) Methods.Add(ctx.Request.Method + " " + ctx.Request.Path); await next(); });
        _app.MapGet("/text", () => Results.Text("hello, world", "text/plain; charset=utf-8"));
        _app.MapGet("/connection", (HttpContext ctx) => Results.Text(ctx.Connection.Id));
        _app.MapGet("/missing", () => Results.Text("no such page", statusCode: 404));
        _app.MapPost("/echo", async (HttpRequest r) =>
        {
            using var reader = new StreamReader(r.Body);
            return Results.Text(r.ContentType + "\n" + await reader.ReadToEndAsync());
        });
        _app.MapMethods("/bytes/{size:long}", ["GET", "HEAD"], (long size, HttpContext ctx) => WriteGenerated(ctx, size, announce: true));
        _app.MapGet("/chunked/{size:long}", (long size, HttpContext ctx) => WriteGenerated(ctx, size, announce: false));
        // Refuses HEAD with 405 to make a client fall back to GET.
        _app.MapMethods("/nohead/{size:long}", ["GET", "HEAD"], async (long size, HttpContext ctx) =>
        {
            if (HttpMethods.IsHead(ctx.Request.Method)) { ctx.Response.StatusCode = 405; return; }
            await WriteGenerated(ctx, size, announce: true);
        });
        _app.MapMethods("/nohead-chunked/{size:long}", ["GET", "HEAD"], async (long size, HttpContext ctx) =>
        {
            if (HttpMethods.IsHead(ctx.Request.Method)) { ctx.Response.StatusCode = 405; ctx.Response.ContentLength = 0; return; }
            await WriteGenerated(ctx, size, announce: false);
        });
        _app.MapGet("/gated/{size:long}", async (long size, HttpContext ctx) =>
        {
            // Announces the full length but stops halfway, so the client sees steady partial
            // progress: with size 100000 it holds 50000 bytes until Gate is released.
            ctx.Response.ContentLength = size;
            try
            {
                await WriteRange(ctx, 0, size / 2);
                // Also ends when the client disconnects; the cancellation or a failed write is
                // then turned into ClientGone.
                await Gate.WaitAsync(ctx.RequestAborted);
                await WriteRange(ctx, size / 2, size);
            }
            catch (Exception e) when (e is OperationCanceledException or IOException) { ClientGone.TrySetResult(); }
        });
        _app.MapGet("/slow/{pieces:int}/{ms:int}", async (int pieces, int ms, HttpContext ctx) =>
        {
            // Each piece is 100 bytes followed by a pause, so 8 pieces at 40 ms send 800 bytes
            // over about 320 ms.
            ctx.Response.ContentLength = pieces * 100L;
            for (int i = 0; i < pieces; i++)
            {
                await WriteRange(ctx, i * 100L, (i + 1) * 100L);
                try { await Task.Delay(ms, ctx.RequestAborted); } catch (OperationCanceledException) { return; }
            }
        });
        _app.MapGet("/cut/{size:long}", async (long size, HttpContext ctx) =>
        {
            ctx.Response.ContentLength = size;
            await WriteRange(ctx, 0, size / 2);
            // Drops the connection with half of the announced bytes missing, which the client must
            // see as a broken transfer.
            ctx.Abort();
        });
    }

    /// <summary>
    /// With announce the reply carries Content-Length. Without it, buffering is turned off and the
    /// length stays unknown to the client. HEAD gets the headers alone.
    /// </summary>
    private static Task WriteGenerated(HttpContext ctx, long size, bool announce)
    {
        if (announce) ctx.Response.ContentLength = size;
        else ctx.Features.Get<IHttpResponseBodyFeature>()!.DisableBuffering();
        return HttpMethods.IsHead(ctx.Request.Method) ? Task.CompletedTask : WriteRange(ctx, 0, size);
    }

    /// <summary>
    /// Sends the bytes from "from" up to but not including "to", in pieces of at most 64 KiB:
    /// 700001 bytes go out as ten full pieces and one of 44641. An empty range writes nothing and
    /// only flushes.
    /// </summary>
    private static async Task WriteRange(HttpContext ctx, long from, long to)
    {
        var buffer = new byte[64 * 1024];
        for (long at = from; at < to;)
        {
            int n = (int)Math.Min(buffer.Length, to - at);
            // Uses the position in the whole body, not in the buffer. Pattern(0) is 0 but
            // Pattern(65536) is 1, so repeated or swapped blocks can be noticed.
            for (int i = 0; i < n; i++) buffer[i] = Pattern(at + i);
            await ctx.Response.Body.WriteAsync(buffer.AsMemory(0, n), ctx.RequestAborted);
            at += n;
        }
        // Pushes the bytes out now; the gated route relies on it, as its first half must arrive
        // before the wait.
        await ctx.Response.Body.FlushAsync(ctx.RequestAborted);
    }

    public async ValueTask DisposeAsync()
    {
        await _app.StopAsync();
        await _app.DisposeAsync();
    }
}
