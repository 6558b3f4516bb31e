/*
 * Gives each test a folder of its own that Dispose deletes, so stores opened in it should be
 * closed first, and makes records from their arguments alone, so that tests can compute what to
 * expect.
 */
using Kestrano.Desktop.Stats;
using Kestrano.Game.Stats;
using Kestrano.Runtime;

namespace Kestrano.Desktop.Tests.Stats;

/// <summary>A temporary data folder for the statistics file, and answers and games made up for it.</summary>
public sealed class StatsFolder : IDisposable
{
    public string DataDir { get; } = Directory.CreateTempSubdirectory("kestrano-stats-").FullName;
    public MemoryLog Log { get; } = new();
    public string DbPath => Path.Combine(DataDir, SqliteStatsStore.FileName);

    public SqliteStatsStore Open(int keepWhole = SqliteStatsStore.DefaultKeepWhole) => new(DbPath, null, Log, keepWhole);

    /// <summary>
    /// The remainder is taken before the sum, so times run from 400 to 2899 ms: answer 100 takes
    /// 400 + 3700 % 2500 = 1600.
    /// </summary>
    public static AnswerRecord Answer(int n, string game = "game-1") =>
        new(game, n % 4, StatsBook.Range(n % 4).Low + n % 7, 400 + n * 37 % 2500, n % 3 == 0 ? n % 5 : 0, n % 6, 1_798_000_000_000 + n * 1000L,
            new DateOnly(2026, 12, 1 + n % 20));

    public static GameRecord Game(string id, bool challenge, int count, bool finished = true) =>
        new(id, challenge, 2, count, 61_000, 1_798_000_100_000 + count, new DateOnly(2026, 12, 24), finished);

    public void Dispose()
    {
        // A folder that cannot be deleted is left behind rather than failing the test.
        try { Directory.Delete(DataDir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
