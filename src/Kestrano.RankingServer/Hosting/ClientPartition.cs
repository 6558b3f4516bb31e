using System.Net;
using System.Net.Sockets;

namespace Kestrano.RankingServer;

/// <summary>The rate-limit partition of a client: its IPv4 address, or the /64 network of an IPv6 one.</summary>
internal static class ClientPartition
{
    public static string For(IPAddress? address)
    {
        if (address is null)
            return "unknown";
        if (address.IsIPv4MappedToIPv6)
            address = address.MapToIPv4();
        if (address.AddressFamily != AddressFamily.InterNetworkV6)
            return address.ToString();
        // One IPv6 host usually holds a whole /64, so a bucket per address would be no limit at all.
        var bytes = address.GetAddressBytes();
        Array.Clear(bytes, 8, 8);
        return new IPAddress(bytes) + "/64";
    }
}
