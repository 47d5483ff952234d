using System.Net;
using System.Net.Sockets;

namespace Duskvale.Server.Net;

/// <summary>The key limits count a client under: one per IPv4 address, one per IPv6 /64, since a single host easily holds a whole /64.</summary>
public static class ClientAddress
{
    public static string Key(IPEndPoint? endPoint)
    {
        var address = endPoint?.Address;
        if (address is null)
        {
            return "unknown";
        }

        if (address.IsIPv4MappedToIPv6)
        {
            address = address.MapToIPv4();
        }

        if (address.AddressFamily == AddressFamily.InterNetworkV6)
        {
            var bytes = address.GetAddressBytes();
            Array.Clear(bytes, 8, 8);
            return new IPAddress(bytes) + "/64";
        }

        return address.ToString();
    }
}
