/*
 * Serves byte arrays over real HTTP so that a client's size checks, cut transfers and progress can
 * be tested. StartAsync starts the server and reads its address, Put registers files, and Serve
 * looks each request up by path and acts on the Reply stored with it. Requests keeps the order of
 * arrival, and Gate links a held reply to the test that releases it.
 */
using System.Collections.Concurrent;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Hornbill.App.Tests.Packs;

/// <summary>How the test content server answers for one file.</summary>
public enum Reply { Normal, NoLength, Missing, CutOffHalfway, HoldHalfway }

/// <summary>
/// A real HTTP content server on a loopback port for pack screen tests: plain GET and HEAD of files held in
/// memory, with per-file misbehaviour (no Content-Length, 404, a body cut off or held halfway).
/// </summary>
public sealed class PackServer : IAsyncDisposable
{
    private readonly WebApplication _app;
    /// <summary>
    /// Keys have no leading slash, because the catch-all route passes the path without one; Put
    /// trims it to match.
    /// </summary>
    private readonly ConcurrentDictionary<string, (byte[] Body, Reply Reply)> _files = new();

    public PackServer()
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        // Port 0 lets the system pick a free port, so servers in parallel tests do not collide.
        builder.WebHost.UseUrls("http://127.0.0.1:0");
        _app = builder.Build();
        _app.MapMethods("/{**path}", ["GET", "HEAD"], Serve);
    }

    public string BaseUrl { get; private set; } = "";

    /// <summary>Released by the test to let a held body finish.</summary>
    public SemaphoreSlim Gate { get; } = new(0);

    public List<string> Requests { get; } = [];

    public static async Task<PackServer> StartAsync()
    {
        var server = new PackServer();
        await server._app.StartAsync();
        // The chosen port is known only after the start, so the address is read here and not in
        // the constructor.
        server.BaseUrl = server._app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        return server;
    }

    public void Put(string path, byte[] body, Reply reply = Reply.Normal) => _files[path.TrimStart('/')] = (body, reply);

    private async Task Serve(HttpContext context, string path)
    {
        // Requests can arrive on several threads at once, and List is not made for concurrent
        // adds. Misses are recorded too, since this comes before the lookup.
        lock (Requests) Requests.Add(context.Request.Method + " /" + path);
        if (!_files.TryGetValue(path, out var file) || file.Reply == Reply.Missing)
        {
            context.Response.StatusCode = 404;
            return;
        }
        var (body, reply) = file;
        // Set before the HEAD return so that HEAD reports the size a GET would send. Without it an
        // HTTP/1.1 body goes out in chunks.
        if (reply != Reply.NoLength) context.Response.ContentLength = body.Length;
        if (HttpMethods.IsHead(context.Request.Method)) return;
        int half = body.Length / 2;
        switch (reply)
        {
            case Reply.CutOffHalfway:
                await context.Response.Body.WriteAsync(body.AsMemory(0, half));
                // The flush sends the first half out before the abort; otherwise the client might
                // see no body at all.
                await context.Response.Body.FlushAsync();
                context.Abort();
                return;
            case Reply.HoldHalfway:
                await context.Response.Body.WriteAsync(body.AsMemory(0, half));
                await context.Response.Body.FlushAsync();
                // After 30 seconds the wait gives up and the rest is sent anyway, so a forgotten
                // release cannot hang the reply for good.
                await Gate.WaitAsync(TimeSpan.FromSeconds(30));
                await context.Response.Body.WriteAsync(body.AsMemory(half));
                return;
            default:
                await context.Response.Body.WriteAsync(body);
                return;
        }
    }

    public async ValueTask DisposeAsync()
    {
        // Frees replies still held at the gate, so that stopping the server need not wait for
        // them.
        Gate.Release(100);
        await _app.StopAsync();
        await _app.DisposeAsync();
    }
}
