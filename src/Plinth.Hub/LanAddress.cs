using System.Net;
using System.Net.NetworkInformation;
using System.Net.Sockets;

namespace Plinth.Hub;

/// <summary>Finds the addresses phones on the local network reach this machine at.</summary>
internal static class LanAddress
{
    /// <summary>The machine's local network IPv4 address (private ranges first), or "localhost" when it has none.</summary>
    public static string Find()
    {
        var best = Unicast().Where(a => a.AddressFamily == AddressFamily.InterNetwork && !IPAddress.IsLoopback(a) && a.GetAddressBytes()[0] != 169)
            .OrderBy(a => IsPrivate(a) ? 0 : 1).FirstOrDefault();
        return best?.ToString() ?? "localhost";
    }

    /// <summary>Every address of the machine's interfaces that are up, loopback included, as a Host header writes it ("[::1]" for IPv6).</summary>
    public static IEnumerable<string> HostNames() =>
        Unicast().Select(a => a.AddressFamily == AddressFamily.InterNetworkV6 ? "[" + new IPAddress(a.GetAddressBytes()) + "]" : a.ToString());

    private static List<IPAddress> Unicast()
    {
        var found = new List<IPAddress>();
        try
        {
            foreach (var nic in NetworkInterface.GetAllNetworkInterfaces())
            {
                if (nic.OperationalStatus != OperationalStatus.Up && nic.NetworkInterfaceType != NetworkInterfaceType.Loopback) continue;
                foreach (var info in nic.GetIPProperties().UnicastAddresses) found.Add(info.Address);
            }
        }
        catch (NetworkInformationException e)
        {
            Log.Warning($"The network interfaces could not be listed ({e.Message}); phones may join through localhost only.");
        }
        return found;
    }

    private static bool IsPrivate(IPAddress a)
    {
        var b = a.GetAddressBytes();
        return b[0] == 10 || (b[0] == 172 && b[1] >= 16 && b[1] <= 31) || (b[0] == 192 && b[1] == 168);
    }
}
