using System.Security.Cryptography;

namespace Kestrano.Ranking;

/// <summary>Record ids: 128 random bits as 32 lower-case hex digits, unguessable and safe in a URL path.</summary>
internal static class RankingRecordId
{
    public const int Length = 32;

    public static string New() => Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(Length / 2));

    public static bool IsWellFormed(string? id) =>
        id is { Length: Length } && id.All(c => c is >= '0' and <= '9' or >= 'a' and <= 'f');
}
