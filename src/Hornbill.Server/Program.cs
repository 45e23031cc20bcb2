/*
 * Starts the server in three steps: options are read from configuration, ComposeAsync turns them
 * into a finished application, and RunAsync makes it listen. The store's schema is created inside
 * ComposeAsync. A store that cannot be opened therefore ends the start before a request is taken.
 */
using Hornbill.Server;
using Hornbill.Server.Content;
using Hornbill.Server.Devices;
using Hornbill.Server.Health;
using Hornbill.Server.Likes;
using Hornbill.Server.Limits;
using Hornbill.Server.Store;
using Hornbill.Server.Views;

var builder = WebApplication.CreateBuilder(args);
var app = await Program.ComposeAsync(builder, HornbillServerOptions.From(builder.Configuration));
await app.RunAsync();

internal partial class Program
{
    /// <summary>The whole server, in the order a request meets it; <see cref="HornbillServer.StartAsync"/> builds the same.</summary>
    internal static async Task<WebApplication> ComposeAsync(WebApplicationBuilder builder, HornbillServerOptions options)
    {
        options.Validate();
        builder.WebHost.UseUrls(options.Urls).ConfigureKestrel(kestrel =>
        {
            kestrel.AddServerHeader = false;
            kestrel.Limits.MaxRequestBodySize = options.MaxFormBytes;
        });
        builder.Services.AddSingleton(options);
        builder.Services.AddHornbillStore(options);
        builder.Services.AddHornbillRateLimits(options);

        var app = builder.Build();
        app.UseRateLimiter();
        app.MapContentPacks(options);
        app.MapHealth();
        app.MapDeviceApi();
        app.MapLikeApi();
        app.MapViewCounterApi();
        try
        {
            await app.InitializeStoreAsync();
        }
        catch
        {
            // The container owns the store once it is resolved, and the caller receives no
            // application when this throws, so what was opened is released here before the
            // exception goes on.
            await app.DisposeAsync();
            throw;
        }
        return app;
    }
}
