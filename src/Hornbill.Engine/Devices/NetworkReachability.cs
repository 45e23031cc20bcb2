using System.Net.NetworkInformation;

namespace Hornbill.Engine.Devices;

/// <summary>How the device reaches the network.</summary>
public enum NetworkReachability { NotReachable, ReachableViaCarrierDataNetwork, ReachableViaLocalAreaNetwork }

/// <summary>Whether the network is reachable; asked before a download starts.</summary>
public interface INetworkReachabilityService
{
    NetworkReachability Reachability { get; }
}

/// <summary>The operating system's view: any interface up other than loopback counts as a local network.</summary>
public sealed class SystemNetworkReachability : INetworkReachabilityService
{
    public NetworkReachability Reachability
    {
        get
        {
            try
            {
                foreach (var nic in NetworkInterface.GetAllNetworkInterfaces())
                    if (nic.OperationalStatus == OperationalStatus.Up && nic.NetworkInterfaceType != NetworkInterfaceType.Loopback)
                        return NetworkReachability.ReachableViaLocalAreaNetwork;
            }
            catch (NetworkInformationException) { }
            return NetworkReachability.NotReachable;
        }
    }
}
