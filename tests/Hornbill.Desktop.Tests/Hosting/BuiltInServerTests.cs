/*
 * Starts `BuiltInServer` against a `TestWorld` and reads the resulting `ServiceAddresses` from the
 * world. Addresses given in the settings are kept and missing ones point at the local server; when
 * none is missing, no server starts.
 */
using Hornbill.App.Services;
using Hornbill.Desktop.Hosting;
using Hornbill.Testing;

namespace Hornbill.Desktop.Tests.Hosting;

public sealed class BuiltInServerTests
{
    [Fact]
    public async Task MissingAddressesAreServedByTheServerStartedInProcess()
    {
        using var test = new TestWorld();
        // Only the view counter is given, so registration and content packs must come from the
        // local server.
        using var services = BuiltInServer.Start(test.World, new DesktopSettings { ViewCounterService = "http://counter.example" });

        var addresses = test.World.GetService<ServiceAddresses>()!;
        Assert.StartsWith("http://127.0.0.1:", addresses.Registration);
        Assert.Equal("http://counter.example", addresses.ViewCounter);
        Assert.Equal(addresses.Registration + "/packs", addresses.ContentPacks);
        using var http = new HttpClient();
        // A real request shows that the server is listening by the time `Start` returns, not
        // merely that an address was filled in.
        var health = await http.GetAsync(addresses.Registration + "/health");
        Assert.True(health.IsSuccessStatusCode);
        Assert.True(Directory.Exists(Path.Combine(test.World.Paths.PersistentDataPath, BuiltInServer.ServerFolderName)));
    }

    [Fact]
    public void WithEveryAddressGivenNoServerStarts()
    {
        using var test = new TestWorld();
        using var services = BuiltInServer.Start(test.World, new DesktopSettings
        {
            RegistrationService = "https://reg.example", ViewCounterService = "https://count.example", ContentServer = "https://cdn.example/packs",
        });

        Assert.Null(services.ServerAddress);
        Assert.Equal("https://cdn.example/packs", test.World.GetService<ServiceAddresses>()!.ContentPacks);
    }
}
