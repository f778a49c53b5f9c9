using System.Net;
using System.Security.Cryptography;
using System.Text;

namespace TopBins.AdServer.Endpoints;

/// <summary>
/// Who may read the statistics: a client sending the administrator token
/// (<c>Authorization: Bearer TOKEN</c>) when the server has one, and otherwise only a client on
/// this machine.
/// </summary>
public static class StatsAccess
{
    public static bool Allows(HttpContext context, string adminToken)
    {
        if (adminToken.Length > 0) return HoldsToken(context.Request, adminToken);
        var address = context.Connection.RemoteIpAddress;
        if (address == null) return false;
        if (address.IsIPv4MappedToIPv6) address = address.MapToIPv4();
        return IPAddress.IsLoopback(address);
    }

    private static bool HoldsToken(HttpRequest request, string adminToken)
    {
        const string scheme = "Bearer ";
        string header = request.Headers.Authorization.ToString();
        if (!header.StartsWith(scheme, StringComparison.OrdinalIgnoreCase)) return false;
        // Compared as hashes of equal length, in constant time: the time taken says nothing about
        // how much of a guess was right, nor how long the token is.
        byte[] sent = SHA256.HashData(Encoding.UTF8.GetBytes(header[scheme.Length..].Trim()));
        byte[] expected = SHA256.HashData(Encoding.UTF8.GetBytes(adminToken));
        return CryptographicOperations.FixedTimeEquals(sent, expected);
    }
}
