/*
 * Registers the store with its health check and failure log, and opens it at startup.
 * AddHornbillStore runs while services are being collected and connects to nothing.
 * InitializeStoreAsync must follow once the application is built, and is the step that creates the
 * schema. From then on the health check pings the same singleton store that the services use.
 */
using Microsoft.Extensions.Diagnostics.HealthChecks;

namespace Hornbill.Server.Store;

/// <summary>Wiring of the store: PostgreSQL when a connection string is set, else the SQLite file under the data folder.</summary>
public static class StoreServices
{
    public static IServiceCollection AddHornbillStore(this IServiceCollection services, HornbillServerOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        // A blank string counts as unset. The factories run at the first resolve, and since the
        // container creates the store it also disposes it.
        if (string.IsNullOrWhiteSpace(options.PostgresConnectionString))
            services.AddSingleton<IHornbillStore>(_ => new SqliteHornbillStore(options.SqlitePath));
        else
            services.AddSingleton<IHornbillStore>(_ => new PostgresHornbillStore(options.PostgresConnectionString));
        services.AddHealthChecks().AddCheck<StoreHealthCheck>("store");
        services.AddSingleton(provider => new Forms.StoreFailureLog(provider.GetRequiredService<ILoggerFactory>(), TimeProvider.System, Forms.StoreFailureLog.DefaultInterval));
        return services;
    }

    /// <summary>Creates the schema before the server takes its first request.</summary>
    public static async Task InitializeStoreAsync(this WebApplication app, CancellationToken ct = default)
    {
        var options = app.Services.GetRequiredService<HornbillServerOptions>();
        var log = app.Services.GetRequiredService<ILoggerFactory>().CreateLogger(typeof(StoreServices).FullName!);
        // This is the same test as in AddHornbillStore; the two have to agree, or the log and the
        // error would name the wrong store.
        string kind = string.IsNullOrWhiteSpace(options.PostgresConnectionString) ? "SQLite" : "PostgreSQL";
        try
        {
            // Resolving sits inside the try because it constructs the store: a malformed
            // connection string throws ArgumentException there, before any connection is
            // attempted.
            await app.Services.GetRequiredService<IHornbillStore>().InitializeAsync(ct);
        }
        catch (Exception e) when (e is System.Data.Common.DbException or IOException or UnauthorizedAccessException or ArgumentException)
        {
            // the inner exception never carries the connection string, only what went wrong with it
            throw new InvalidOperationException(kind == "PostgreSQL"
                ? "Could not open the PostgreSQL store; check Hornbill:PostgresConnectionString and that the database is up"
                : "Could not open the SQLite store; check that Hornbill:DataFolder is writable", e);
        }
        log.LogInformation("Store ready: {StoreKind}", kind);
    }

    private sealed class StoreHealthCheck(IHornbillStore store) : IHealthCheck
    {
        public async Task<HealthCheckResult> CheckHealthAsync(HealthCheckContext context, CancellationToken ct = default)
        {
            try
            {
                await store.PingAsync(ct);
                return HealthCheckResult.Healthy();
            }
            catch (System.Data.Common.DbException)
            {
                // Only database errors are answered here; other exceptions go on to the health
                // check service.
                return HealthCheckResult.Unhealthy("store unreachable or not writable");
            }
        }
    }
}
