using Hornbill.App.Services;
using Hornbill.Engine.Platform;
using Hornbill.Engine.Runtime;
using Hornbill.Server;

namespace Hornbill.Desktop.Hosting;

/// <summary>
/// The services the app talks to: the addresses from the settings, and for any that is missing the server
/// started in this process on a free loopback port with its SQLite store, so one command runs the whole app.
/// </summary>
public sealed class BuiltInServer : IDisposable
{
    public const string ServerFolderName = "server";
    public const string PacksFolderName = "packs";

    private readonly RunningHornbillServer? _server;

    private BuiltInServer(RunningHornbillServer? server, ServiceAddresses addresses, string contentBase)
    {
        _server = server;
        Addresses = addresses;
        ContentBaseAddress = contentBase;
    }

    public ServiceAddresses Addresses { get; }
    /// <summary>Base address of the content packs.</summary>
    public string ContentBaseAddress { get; }
    public Uri? ServerAddress => _server?.BaseAddress;

    /// <summary>Registers the service addresses with the world, starting the built-in server first when one is missing.</summary>
    public static BuiltInServer Start(World world, DesktopSettings settings)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(settings);
        RunningHornbillServer? server = null;
        if (settings.RegistrationService is null || settings.ViewCounterService is null || settings.ContentServer is null)
        {
            server = HornbillServer.StartAsync(OptionsFor(world.Paths, settings.PacksFolder)).GetAwaiter().GetResult();
            world.Log.Info($"Built-in server at {server.BaseAddress}");
        }
        string local = server?.BaseAddress.ToString().TrimEnd('/') ?? "";
        string content = settings.ContentServer ?? server!.ContentBaseAddress.ToString().TrimEnd('/');
        var addresses = new ServiceAddresses
        {
            Registration = settings.RegistrationService ?? local,
            ViewCounter = settings.ViewCounterService ?? local,
            ContentPacks = content,
        };
        world.SetService(addresses);
        return new BuiltInServer(server, addresses, content);
    }

    private static HornbillServerOptions OptionsFor(AppPaths paths, string? packs)
    {
        // the sample packs ship with the program or come from the content tool; without them the server serves an
        // empty folder in the data folder
        var options = new HornbillServerOptions
        {
            Urls = "http://127.0.0.1:0",
            DataFolder = Path.Combine(paths.PersistentDataPath, ServerFolderName),
            ContentFolder = packs is not null ? Path.GetFullPath(packs)
                : DesktopPaths.FirstExisting(Path.Combine(paths.StreamingAssetsPath, PacksFolderName), DesktopPaths.StudioOutput(PacksFolderName)),
        };
        options.Validate();
        return options;
    }

    public void Dispose()
    {
        _server?.DisposeAsync().AsTask().GetAwaiter().GetResult();
    }
}
