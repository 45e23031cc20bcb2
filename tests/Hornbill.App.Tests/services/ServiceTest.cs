using Hornbill.App.Services;
using Hornbill.Server;
using Microsoft.Extensions.Logging;

namespace Hornbill.App.Tests.Services;

/// <summary>
/// Base of the service tests: a real Hornbill server on a loopback port with its own SQLite store and content
/// folder, and the world's <see cref="ServiceAddresses"/> pointing at it.
/// </summary>
public abstract class ServiceTest : AppTest, IAsyncLifetime
{
    private RunningHornbillServer? _server;

    protected RunningHornbillServer Server => _server ?? throw new InvalidOperationException("The server starts in InitializeAsync");

    protected virtual void Configure(HornbillServerOptions options) { }

    public async Task InitializeAsync()
    {
        var options = new HornbillServerOptions
        {
            Urls = "http://127.0.0.1:0",
            DataFolder = Path.Combine(T.Root, "server"),
            RateLimitPermits = 0,
        };
        Configure(options);
        _server = await HornbillServer.StartAsync(options, logging => logging.SetMinimumLevel(LogLevel.None));
        string address = Server.BaseAddress.ToString().TrimEnd('/');
        T.World.SetService(new ServiceAddresses { Registration = address, ViewCounter = address });
    }

    public async Task DisposeAsync()
    {
        if (_server is not null) await _server.DisposeAsync();
    }

    /// <summary>Steps frames until <paramref name="condition"/> holds while the server works in real time.</summary>
    protected void StepUntil(Func<bool> condition, string what) => T.StepUntilReal(condition, TimeSpan.FromSeconds(20), what: what);
}
