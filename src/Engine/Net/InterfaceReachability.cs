using System.Net;
using System.Net.NetworkInformation;
using System.Net.Sockets;

namespace Valtorin.Engine.Net;

/// <summary>
/// Reachability from the machine's network interfaces: a local network when an interface other than loopback
/// and tunnels is up with a routable address, carrier data when only a mobile or point-to-point link is,
/// otherwise none. Each question walks the interfaces (about 71 KB and over a millisecond), so ask at events.
/// </summary>
public sealed class InterfaceReachability : IReachability
{
    public NetReachability Current
    {
        get
        {
            NetworkInterface[] all;
            try
            {
                all = NetworkInterface.GetAllNetworkInterfaces();
            }
            catch (NetworkInformationException)
            {
                return NetReachability.NotReachable;
            }
            bool carrier = false;
            foreach (NetworkInterface nic in all)
            {
                if (nic.OperationalStatus != OperationalStatus.Up
                    || nic.NetworkInterfaceType is NetworkInterfaceType.Loopback or NetworkInterfaceType.Tunnel
                    || !HasRoutableAddress(nic))
                {
                    continue;
                }
                if (nic.NetworkInterfaceType is NetworkInterfaceType.Wwanpp or NetworkInterfaceType.Wwanpp2 or NetworkInterfaceType.Ppp)
                {
                    carrier = true;
                    continue;
                }
                return NetReachability.ReachableViaLocalAreaNetwork;
            }
            return carrier ? NetReachability.ReachableViaCarrierDataNetwork : NetReachability.NotReachable;
        }
    }

    private static bool HasRoutableAddress(NetworkInterface nic)
    {
        try
        {
            foreach (UnicastIPAddressInformation a in nic.GetIPProperties().UnicastAddresses)
            {
                IPAddress ip = a.Address;
                if (IPAddress.IsLoopback(ip) || ip.IsIPv6LinkLocal)
                {
                    continue;
                }
                if (ip.AddressFamily == AddressFamily.InterNetwork && ip.GetAddressBytes() is [169, 254, ..])
                {
                    continue;
                }
                return true;
            }
        }
        catch (NetworkInformationException)
        {
            // An interface that cannot say its addresses does not count.
        }
        return false;
    }
}
