using Hornbill.Engine.Devices;
using Hornbill.Engine.Runtime;

namespace Hornbill.Desktop.Plugins;

/// <summary>
/// A desktop has no positioning hardware: the location comes from the settings (location:latitude and
/// location:longitude). Without them the service says the user has it turned off. A started service reports
/// itself initialising for the rest of that frame and running from the next, as a real fix would arrive later.
/// </summary>
public sealed class SettingLocationService(World world, double? latitude, double? longitude) : ILocationService
{
    private long _startedFrame = -1;
    private bool _running;

    public bool IsEnabledByUser => latitude is not null && longitude is not null;

    public LocationServiceStatus Status
    {
        get
        {
            if (!_running) return _startedFrame < 0 || IsEnabledByUser ? LocationServiceStatus.Stopped : LocationServiceStatus.Failed;
            return world.Time.FrameCount > _startedFrame ? LocationServiceStatus.Running : LocationServiceStatus.Initializing;
        }
    }

    public LocationInfo LastData => Status == LocationServiceStatus.Running
        ? new LocationInfo((float)latitude!.Value, (float)longitude!.Value, 0f, 10f, 10f, _startedAt)
        : default;

    private double _startedAt;

    public void Start(float desiredAccuracyInMeters = 10f, float updateDistanceInMeters = 10f)
    {
        _startedFrame = world.Time.FrameCount;
        _running = IsEnabledByUser;
        _startedAt = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds() / 1000.0;
    }

    public void Stop()
    {
        _running = false;
        _startedFrame = -1;
    }
}
