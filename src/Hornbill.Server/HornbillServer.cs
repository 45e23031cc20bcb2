using Hornbill.Server.Store;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;

namespace Hornbill.Server;

/// <summary>Starts the Hornbill server inside another program (the desktop app, tests, benchmarks).</summary>
public static class HornbillServer
{
    /// <summary>
    /// Builds and starts the server on <see cref="HornbillServerOptions.Urls"/> ("http://127.0.0.1:0" picks a free
    /// loopback port) and returns once it takes requests. Configuration files and environment variables are not read:
    /// <paramref name="options"/> is the whole configuration. Logs go to <paramref name="logging"/>'s providers, or to
    /// the console at warning level when it is null.
    /// </summary>
    public static async Task<RunningHornbillServer> StartAsync(HornbillServerOptions options, Action<ILoggingBuilder>? logging = null,
        CancellationToken ct = default)
    {
        ArgumentNullException.ThrowIfNull(options);
        var builder = WebApplication.CreateEmptyBuilder(new WebApplicationOptions
        {
            ApplicationName = typeof(HornbillServer).Assembly.GetName().Name,
            ContentRootPath = AppContext.BaseDirectory,
        });
        builder.WebHost.UseKestrelCore();
        builder.Services.AddRoutingCore();
        builder.Logging.ClearProviders();
        if (logging is null) builder.Logging.AddConsole().SetMinimumLevel(LogLevel.Warning);
        else logging(builder.Logging);

        var app = await Program.ComposeAsync(builder, options);
        try
        {
            await app.StartAsync(ct);
        }
        catch
        {
            // a port in use, say: nothing of the half-started server may linger in the host program
            await app.DisposeAsync();
            throw;
        }
        string address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        return new RunningHornbillServer(app, new Uri(address.TrimEnd('/') + "/"));
    }
}

/// <summary>A started server: its base address and its store; dispose it to stop it.</summary>
public sealed class RunningHornbillServer : IAsyncDisposable
{
    private readonly WebApplication _app;

    internal RunningHornbillServer(WebApplication app, Uri baseAddress)
    {
        _app = app;
        BaseAddress = baseAddress;
    }

    /// <summary>The bound address, ending in "/" (for example http://127.0.0.1:41233/).</summary>
    public Uri BaseAddress { get; }

    /// <summary>Base address of the content packs (the content server's base URL).</summary>
    public Uri ContentBaseAddress => new(BaseAddress, _app.Services.GetRequiredService<HornbillServerOptions>().ContentRequestPath.Trim('/') + "/");

    /// <summary>The server's store, for reading totals directly.</summary>
    public IHornbillStore Store => _app.Services.GetRequiredService<IHornbillStore>();

    public async Task StopAsync(CancellationToken ct = default) => await _app.StopAsync(ct);

    public async ValueTask DisposeAsync()
    {
        await _app.StopAsync();
        await _app.DisposeAsync();
    }
}
