namespace Kestrano.Ranking;

/// <summary>
/// How the log is kept short. The checkpoint thread copies the log into the database file every
/// <see cref="CheckpointPages"/> pages, beside the writer. Under steady writes the log never gets fully copied
/// between two commits, so it would never start over and would grow without end; once it holds
/// <see cref="MaxLogPages"/> the checkpoint thread holds the writer back between two batches, copies the rest
/// and has the log start over. Should that thread fall behind or fail, the writer copies the log itself in
/// the commit that takes it to <see cref="WriterCheckpointPages"/>, which bounds it in every case. A short log keeps
/// every reader's page look-ups and the shared-memory index small.
/// </summary>
internal sealed record SqliteWalLimits(int CheckpointPages, int MaxLogPages, int WriterCheckpointPages)
{
    // Each start-over holds the writer back while the last pages are copied and the database file is
    // flushed, ten to thirty milliseconds on the benchmark machine, and the pause grows with the log: at
    // 2,000 pages inserts ran as fast as at 4,000 with a p99 about a third lower, and at 32,000 the pause
    // reached 50 to 85 ms. The writer's own checkpoint is only the backstop.
    public static SqliteWalLimits Default { get; } = new(500, 2000, 8000);
}
