using System.Security.Cryptography;

namespace Kestrano.Ranking;

/// <summary>
/// Record ids: 32 lower-case hex digits, safe in a URL path. The first 12 are the creation time in
/// milliseconds and the other 20 are random, so new ids land at the end of the id index instead of on a
/// random page of it (a batch of inserts then writes one index page, not one per record) and still cannot be
/// guessed. Ids are public anyway: a board lists them, and only the owner's key may change a record.
/// </summary>
internal static class RankingRecordId
{
    public const int Length = 32;

    public static string New()
    {
        Span<byte> bytes = stackalloc byte[Length / 2];
        var time = (ulong)DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
        for (var i = 5; i >= 0; i--, time >>= 8)
            bytes[i] = (byte)time;
        RandomNumberGenerator.Fill(bytes[6..]);
        return Convert.ToHexStringLower(bytes);
    }

    public static bool IsWellFormed(string? id) =>
        id is { Length: Length } && id.All(c => c is >= '0' and <= '9' or >= 'a' and <= 'f');
}
