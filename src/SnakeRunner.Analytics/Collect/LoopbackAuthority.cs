using System.Globalization;
using System.Net;

namespace SnakeRunner.Collect;

/// <summary>
/// The Host and Origin names the collector answers on this machine: "localhost", "127.0.0.1",
/// "[::1]" and the IPv4-mapped "[::ffff:127.0.0.1]", each with a port when one is given. Anything
/// that merely starts like one ("localhost.example.org", "127.0.0.1.example.org") is another host.
/// </summary>
public static class LoopbackAuthority
{
    /// <summary>True for a loopback name, with its port when given (and <paramref name="requirePort"/> when one is required).</summary>
    public static bool Matches(string authority, int? requirePort)
    {
        string name = authority;
        int colon = authority.LastIndexOf(':');
        if (colon >= 0 && colon > authority.LastIndexOf(']'))
        {
            string port = authority[(colon + 1)..];
            if (port.Length is 0 or > 5 || !port.All(char.IsAsciiDigit))
                return false;
            if (requirePort is { } required && int.Parse(port, CultureInfo.InvariantCulture) != required)
                return false;
            name = authority[..colon];
        }
        return IsLoopbackName(name);
    }

    /// <summary>"localhost", "127.0.0.1", or an IPv6 literal in brackets that is ::1 or 127.0.0.1 mapped into IPv6.</summary>
    public static bool IsLoopbackName(string name)
    {
        if (name == "127.0.0.1" || name.Equals("localhost", StringComparison.OrdinalIgnoreCase))
            return true;
        if (name.Length < 3 || name[0] != '[' || name[^1] != ']' || name.Contains('%'))
            return false;
        return IPAddress.TryParse(name.AsSpan(1, name.Length - 2), out IPAddress? address)
            && address.AddressFamily == System.Net.Sockets.AddressFamily.InterNetworkV6
            && (address.Equals(IPAddress.IPv6Loopback) || (address.IsIPv4MappedToIPv6 && address.MapToIPv4().Equals(IPAddress.Loopback)));
    }
}
