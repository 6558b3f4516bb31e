using System.Security.Cryptography;
using System.Text;
using Microsoft.Net.Http.Headers;

namespace Kestrano.RankingServer;

/// <summary>The admin API's bearer token, compared in constant time through its hash; the token itself is kept nowhere else.</summary>
internal sealed class AdminToken(string token)
{
    private readonly byte[] _hash = SHA256.HashData(Encoding.UTF8.GetBytes(token));

    public bool Admits(HttpRequest request)
    {
        var values = request.Headers[HeaderNames.Authorization];
        if (values.Count != 1 || values[0] is not { } header || !header.StartsWith("Bearer ", StringComparison.OrdinalIgnoreCase))
            return false;
        var given = SHA256.HashData(Encoding.UTF8.GetBytes(header["Bearer ".Length..].Trim()));
        return CryptographicOperations.FixedTimeEquals(given, _hash);
    }
}
