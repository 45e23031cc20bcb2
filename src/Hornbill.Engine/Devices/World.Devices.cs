using Hornbill.Engine.Devices;

namespace Hornbill.Engine.Runtime;

public sealed partial class World
{
    /// <summary>Location, identifier, reachability, browser, gallery, share sheet and quit.</summary>
    public DeviceServices Devices => GetOrAddService(static w => new DeviceServices(w));
}
