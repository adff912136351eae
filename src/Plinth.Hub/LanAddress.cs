using System.Net;
using System.Net.NetworkInformation;
using System.Net.Sockets;

namespace Plinth.Hub;

/// <summary>Finds the address phones on the local network reach this machine at.</summary>
internal static class LanAddress
{
    /// <summary>The machine's local network IPv4 address (private ranges first), or "localhost" when it has none.</summary>
    public static string Find()
    {
        try
        {
            var candidates = new List<IPAddress>();
            foreach (var nic in NetworkInterface.GetAllNetworkInterfaces())
            {
                if (nic.OperationalStatus != OperationalStatus.Up || nic.NetworkInterfaceType == NetworkInterfaceType.Loopback) continue;
                foreach (var info in nic.GetIPProperties().UnicastAddresses)
                {
                    var a = info.Address;
                    if (a.AddressFamily != AddressFamily.InterNetwork || IPAddress.IsLoopback(a)) continue;
                    if (a.GetAddressBytes()[0] == 169) continue; // link-local: no router handed out an address
                    candidates.Add(a);
                }
            }
            var best = candidates.OrderBy(a => IsPrivate(a) ? 0 : 1).FirstOrDefault();
            return best?.ToString() ?? "localhost";
        }
        catch (NetworkInformationException)
        {
            return "localhost";
        }
    }

    private static bool IsPrivate(IPAddress a)
    {
        var b = a.GetAddressBytes();
        return b[0] == 10 || (b[0] == 172 && b[1] >= 16 && b[1] <= 31) || (b[0] == 192 && b[1] == 168);
    }
}
