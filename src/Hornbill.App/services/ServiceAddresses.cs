using Hornbill.Engine.Runtime;

namespace Hornbill.App.Services;

/// <summary>
/// Base addresses of the online services, supplied by the program's settings as a world service
/// (<c>world.SetService(new ServiceAddresses { ... })</c>). A component whose own <c>url</c> field is empty
/// builds its endpoint from these at its first start.
/// </summary>
public sealed class ServiceAddresses
{
    public const string DevicesPath = "/api/ar/devices";
    public const string LikePath = "/api/ar/like";
    public const string ViewCounterPath = "/pagora/pages/con_base.php";

    /// <summary>Registration service, e.g. "http://127.0.0.1:5080".</summary>
    public string Registration { get; init; } = "";

    /// <summary>Like service; the registration service's address when empty.</summary>
    public string Like { get; init; } = "";

    /// <summary>View-counter service.</summary>
    public string ViewCounter { get; init; } = "";

    /// <summary>Base address of the content packs (e.g. "http://127.0.0.1:5080/packs"), for pack screens without their own.</summary>
    public string ContentPacks { get; init; } = "";

    public string DevicesUrl => Join(Registration, DevicesPath);
    public string LikeUrl => Join(Like.Length > 0 ? Like : Registration, LikePath);
    public string ViewCounterUrl => Join(ViewCounter, ViewCounterPath);

    /// <summary>
    /// <paramref name="url"/> when the author set one, else the endpoint made by <paramref name="fromSettings"/>;
    /// when neither exists, logs a warning that names the fix and returns empty (requests then fail as transport failures).
    /// </summary>
    public static string Resolve(World world, string? url, Func<ServiceAddresses, string> fromSettings, string component)
    {
        ArgumentNullException.ThrowIfNull(world);
        if (!string.IsNullOrEmpty(url)) return url;
        var addresses = world.GetService<ServiceAddresses>();
        string resolved = addresses is null ? "" : fromSettings(addresses);
        if (resolved.Length == 0)
            world.Log.Warning($"{component}: no service address; set its url or register ServiceAddresses with the service base addresses");
        return resolved;
    }

    private static string Join(string baseAddress, string path) =>
        string.IsNullOrWhiteSpace(baseAddress) ? "" : baseAddress.TrimEnd('/') + path;
}
