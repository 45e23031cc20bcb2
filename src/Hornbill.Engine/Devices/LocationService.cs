namespace Hornbill.Engine.Devices;

/// <summary>Where the device's location service stands.</summary>
public enum LocationServiceStatus { Stopped, Initializing, Running, Failed }

/// <summary>One location reading: degrees, metres, and seconds since 1970-01-01 UTC.</summary>
public readonly record struct LocationInfo(float Latitude, float Longitude, float Altitude, float HorizontalAccuracy, float VerticalAccuracy, double Timestamp);

/// <summary>
/// The device's location service. <see cref="Start"/> returns at once; the status moves from
/// <see cref="LocationServiceStatus.Initializing"/> to Running or Failed later (callers poll it once per frame).
/// Implemented by the desktop program and by test doubles; register with <c>world.SetService&lt;ILocationService&gt;</c>.
/// All members are called on the main thread.
/// </summary>
public interface ILocationService
{
    /// <summary>Whether the user allows location services on this device.</summary>
    bool IsEnabledByUser { get; }
    LocationServiceStatus Status { get; }
    /// <summary>The last reading; all zero before the first fix.</summary>
    LocationInfo LastData { get; }
    void Start(float desiredAccuracyInMeters = 10f, float updateDistanceInMeters = 10f);
    void Stop();
}

/// <summary>The location service of a device without one: never enabled, never running.</summary>
public sealed class NoLocationService : ILocationService
{
    public bool IsEnabledByUser => false;
    public LocationServiceStatus Status { get; private set; }
    public LocationInfo LastData => default;
    public void Start(float desiredAccuracyInMeters = 10f, float updateDistanceInMeters = 10f) => Status = LocationServiceStatus.Failed;
    public void Stop() => Status = LocationServiceStatus.Stopped;
}
