using System.Net;
using System.Net.Sockets;

namespace Frostbrush.Backend.Http;

/// <summary>
/// The client address that limits count by: IPv4 as it is (also when it arrives mapped into IPv6), IPv6 by its
/// /64 prefix, since one subscriber usually holds a whole /64 and could otherwise step through it.
/// </summary>
internal static class ClientAddress
{
    public static string Of(HttpContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        var address = context.Connection.RemoteIpAddress;
        if (address is null)
        {
            return "unknown";
        }

        if (address.IsIPv4MappedToIPv6)
        {
            address = address.MapToIPv4();
        }

        if (address.AddressFamily != AddressFamily.InterNetworkV6)
        {
            return address.ToString();
        }

        var bytes = address.GetAddressBytes();
        Array.Clear(bytes, 8, 8);
        return new IPAddress(bytes) + "/64";
    }
}
