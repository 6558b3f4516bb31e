using System.Buffers.Binary;

namespace Kestrano.Ranking;

/// <summary>
/// The seed of a replay's course, read from the replay file's header ("KRPL", format, game version, level,
/// start, then the seed as int32, little-endian; the game's ReplayFormat writes it). Replays are public, so one
/// challenge may prove one record only: the stores keep each verified record's class and seed, and refuse the
/// same challenge for another record. A copy with its pauses or clock bits changed still has the same seed.
/// </summary>
internal static class ReplayCourse
{
    public static bool TryReadSeed(ReadOnlySpan<byte> replay, out int seed)
    {
        seed = 0;
        if (replay.Length < 6 || !replay[..4].SequenceEqual("KRPL"u8)) return false;
        int versionLength = replay[5];
        int at = 6 + versionLength + 2;
        if (versionLength is 0 or > 32 || replay.Length < at + 4) return false;
        seed = BinaryPrimitives.ReadInt32LittleEndian(replay[at..]);
        return true;
    }

    public const string TakenMessage = "The replay does not prove the score: the same challenge already proves another record's score.";
}
