using System.Buffers.Binary;

namespace Kestrano.Ranking;

/// <summary>
/// The course of a replay, read from the replay file's header ("KRPL", format, game version, level, start, then
/// the seed as int32, little-endian; the game's ReplayFormat writes it). Replays are public, so one course may
/// prove one record only, for good: the stores bind each course that ever proved a record to that record, and
/// refuse it for any other. A copy with its pauses or clock bits changed still has the same course, and so does
/// a copy whose seed gives the same draws (see <see cref="Canonical"/>).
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

    /// <summary>
    /// One value for every seed that gives the same draws. The game's course comes from a seeded
    /// <see cref="Random"/>, which starts from the seed's magnitude: <c>s</c> and <c>-s</c> give one course, and
    /// <see cref="int.MinValue"/> the course of <see cref="int.MaxValue"/>.
    /// </summary>
    public static int Canonical(int seed) => seed == int.MinValue ? int.MaxValue : Math.Abs(seed);

    /// <summary>The canonical course of the replay (see <see cref="Canonical"/>), when its header can be read.</summary>
    public static bool TryReadCourse(ReadOnlySpan<byte> replay, out int course)
    {
        bool read = TryReadSeed(replay, out int seed);
        course = Canonical(seed);
        return read;
    }

    public const string TakenMessage = "The replay does not prove the score: the same challenge already proves another record's score.";
}
