using System.Collections.Concurrent;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;

namespace Hornbill.App.Tests.Services;

/// <summary>
/// A real HTTP server on a loopback port that answers every POST with one set reply, for replies the Hornbill
/// server never gives (other letter case, odd status, not JSON). Records each request body.
/// </summary>
public sealed class CannedReplyServer : IAsyncDisposable
{
    private readonly WebApplication _app;

    private CannedReplyServer(WebApplication app, Uri address)
    {
        _app = app;
        Address = address;
    }

    public Uri Address { get; }
    public ConcurrentQueue<string> Bodies { get; } = new();
    public int StatusCode { get; set; } = 200;
    public string Reply { get; set; } = "";

    public string Url(string path) => new Uri(Address, path.TrimStart('/')).ToString();

    public static async Task<CannedReplyServer> StartAsync()
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        builder.WebHost.UseUrls("http://127.0.0.1:0");
        var app = builder.Build();
        CannedReplyServer? server = null;
        app.MapPost("/{**path}", async (HttpContext context) =>
        {
            using var reader = new StreamReader(context.Request.Body);
            server!.Bodies.Enqueue(await reader.ReadToEndAsync());
            context.Response.StatusCode = server.StatusCode;
            await context.Response.WriteAsync(server.Reply);
        });
        await app.StartAsync();
        server = new CannedReplyServer(app, new Uri(app.Urls.First().TrimEnd('/') + "/"));
        return server;
    }

    public async ValueTask DisposeAsync()
    {
        await _app.StopAsync();
        await _app.DisposeAsync();
    }
}
