/*
 * Judges connectivity from the state of the local network interfaces alone, asking afresh on each
 * call and sending nothing, so a link without internet access still counts as reachable.
 */
using System.Net.NetworkInformation;

namespace Hornbill.Desktop.Plugins;

public enum Reachability { NotReachable, ViaCarrierData, ViaLocalAreaNetwork }

/// <summary>Whether the machine has a working network: an interface other than loopback that is up.</summary>
public static class NetworkReachability
{
    public static Reachability Current()
    {
        try
        {
            foreach (var nic in NetworkInterface.GetAllNetworkInterfaces())
            {
                if (nic.OperationalStatus != OperationalStatus.Up) continue;
                if (nic.NetworkInterfaceType is NetworkInterfaceType.Loopback or NetworkInterfaceType.Tunnel) continue;
                // The first interface left decides, in the order the system lists them; mobile
                // broadband after Ethernet is not considered.
                return nic.NetworkInterfaceType is NetworkInterfaceType.Wwanpp or NetworkInterfaceType.Wwanpp2
                    ? Reachability.ViaCarrierData
                    : Reachability.ViaLocalAreaNetwork;
            }
        }
        catch (NetworkInformationException)
        {
        }
        // Also reached when the interface query throws.
        return Reachability.NotReachable;
    }
}
