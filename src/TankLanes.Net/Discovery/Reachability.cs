/*
 * Classifies the machine's connection from the state of its network interfaces alone, afresh at
 * each read and without probing any host, unless the delegate in Override answers instead.
 */
using System.Net.NetworkInformation;

namespace TankLanes.Net.Discovery;

/// <summary>The device's internet reachability: reachable through a local network while any non-loopback interface is up.</summary>
public static class Reachability
{
    /// <summary>Replaces the check (tests).</summary>
    public static Func<NetworkReachability>? Override { get; set; }

    public static NetworkReachability Internet
    {
        get
        {
            if (Override != null) return Override();
            try
            {
                if (!NetworkInterface.GetIsNetworkAvailable()) return NetworkReachability.NotReachable;
                foreach (var nic in NetworkInterface.GetAllNetworkInterfaces())
                {
                    if (nic.OperationalStatus != OperationalStatus.Up) continue;
                    // Tunnels are skipped like loopback, so a machine whose only running interface
                    // is a tunnel counts as not reachable.
                    if (nic.NetworkInterfaceType is NetworkInterfaceType.Loopback or NetworkInterfaceType.Tunnel) continue;
                    // The first interface left decides: with Ethernet listed before an active
                    // mobile one, the result is the local network.
                    return nic.NetworkInterfaceType is NetworkInterfaceType.Wwanpp or NetworkInterfaceType.Wwanpp2
                        ? NetworkReachability.ReachableViaCarrierDataNetwork
                        : NetworkReachability.ReachableViaLocalAreaNetwork;
                }
            }
            catch (NetworkInformationException)
            {
            }
            // Also reached when the interface query throws, so that failure reads as not
            // reachable.
            return NetworkReachability.NotReachable;
        }
    }
}
