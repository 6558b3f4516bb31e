/*
 * Turns the Authorization header into an installation key, or null when there is not exactly one
 * parsable bearer token.
 */
using Kestrano.Ranking;
using Microsoft.Net.Http.Headers;

namespace Kestrano.RankingServer;

/// <summary>The installation key of a write request, from "Authorization: Bearer TOKEN".</summary>
internal static class BearerKey
{
    public static InstallationKey? From(HttpRequest request)
    {
        var values = request.Headers[HeaderNames.Authorization];
        // A missing header has Count 0 and a repeated one more than 1; neither gives a key.
        if (values.Count != 1 || values[0] is not { } header)
            return null;
        const string scheme = "Bearer ";
        // The scheme matches in any letter case, so "bearer abc" leaves "abc" to parse.
        if (!header.StartsWith(scheme, StringComparison.OrdinalIgnoreCase))
            return null;
        return InstallationKey.TryParseToken(header.AsSpan(scheme.Length).Trim(), out var key) ? key : null;
    }
}
