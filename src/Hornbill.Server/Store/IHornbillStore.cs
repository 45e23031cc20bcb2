namespace Hornbill.Server.Store;

/// <summary>
/// Where the services keep registrations, likes and view counts. Every operation is atomic on its own,
/// so any number of requests (and of server instances on one PostgreSQL database) may run at once.
/// </summary>
public interface IHornbillStore
{
    /// <summary>Creates the tables that are missing. Runs once, before the server takes requests.</summary>
    Task InitializeAsync(CancellationToken ct = default);

    /// <summary>Stores a registration; a device that registers again replaces its earlier answers.</summary>
    Task RegisterDeviceAsync(DeviceRegistration registration, CancellationToken ct = default);

    /// <summary>The stored registration of a device, or null.</summary>
    Task<DeviceRegistration?> FindDeviceAsync(string deviceId, CancellationToken ct = default);

    /// <summary>Stores a like; true when it is new, false when this device had liked this content before.</summary>
    Task<bool> AddLikeAsync(LikeRecord like, CancellationToken ct = default);

    /// <summary>Number of devices that like one content.</summary>
    Task<long> CountLikesAsync(int arId, CancellationToken ct = default);

    /// <summary>Counts one more view of a marker and returns the new total.</summary>
    Task<long> CountViewAsync(string markerName, CancellationToken ct = default);

    /// <summary>The view total of a marker without counting (0 for a marker never counted).</summary>
    Task<long> GetViewsAsync(string markerName, CancellationToken ct = default);

    /// <summary>Throws when the store cannot be reached or cannot write.</summary>
    Task PingAsync(CancellationToken ct = default);
}

/// <summary>One device's registration form, as validated by the device service.</summary>
public sealed record DeviceRegistration(
    string DeviceId,
    string Name,
    string UserType,
    string SchoolName,
    string Grade,
    double? Latitude,
    double? Longitude,
    string DevicesAr,
    string ApplicationName);

/// <summary>One like of a content by a device.</summary>
public sealed record LikeRecord(string DeviceId, int ArId, string ApplicationName, string Comment);
