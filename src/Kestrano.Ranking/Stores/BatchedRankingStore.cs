namespace Kestrano.Ranking;

/// <summary>
/// What the SQLite and PostgreSQL stores share on the write side: a write is checked where it is made
/// (<see cref="StoreWrite"/>) and handed to the store's one writer, which commits the waiting writes together; a
/// best score says whether it was written. Only the stores of this library and its friends derive from it.
/// </summary>
public abstract class BatchedRankingStore : IRankingReplayStore
{
    private protected BatchedRankingStore(RankingLimits? limits) => Limits = limits ?? RankingLimits.Default;

    private protected RankingLimits Limits { get; }

    /// <summary>
    /// Told of every write batch the store commits: how many writes it held and how long its transaction took.
    /// Called on the writer's thread, so it must be quick.
    /// </summary>
    public Action<int, TimeSpan>? BatchCommitted { get; set; }

    private protected void ReportBatch(int writes, TimeSpan took) => BatchCommitted?.Invoke(writes, took);

    public abstract Task<long> CountAsync(string className, string? nameEquals, CancellationToken ct = default);

    public abstract Task<IReadOnlyList<RankingRecord>> FindAsync(
        string className, string? nameEquals, bool orderByScoreDescending, int? limit, CancellationToken ct = default);

    public async Task<RankingRecord> InsertAsync(string className, string name, int score, InstallationKey owner, CancellationToken ct = default) =>
        await Write(StoreWrite.Insert(className, name, score, owner, Limits), ct);

    public async Task<RankingRecord> UpdateScoreAsync(string className, string id, int score, InstallationKey owner, CancellationToken ct = default) =>
        await Write(StoreWrite.Update(className, id, score, owner, Limits), ct);

    public async Task<BestScore> SubmitBestAsync(string className, string name, int score, InstallationKey owner, CancellationToken ct = default)
    {
        var write = StoreWrite.Best(className, name, score, owner, Limits);
        return new BestScore(await Write(write, ct), write.Wrote);
    }

    public async Task<BestScore> SubmitBestWithReplayAsync(string className, string name, int score, byte[] replay, InstallationKey owner, CancellationToken ct = default)
    {
        ArgumentNullException.ThrowIfNull(replay);
        var write = StoreWrite.Best(className, name, score, owner, Limits, replay);
        return new BestScore(await Write(write, ct), write.Wrote);
    }

    public async Task<byte[]?> GetReplayAsync(string className, string id, CancellationToken ct = default)
    {
        RankingClasses.Validate(className);
        if (!RankingRecordId.IsWellFormed(id))
            throw new RankingException(RankingErrorKind.NotFound, "No such record.");
        var (found, replay) = await ReadReplay(className, id, ct);
        return found ? replay : throw new RankingException(RankingErrorKind.NotFound, "No such record.");
    }

    /// <summary>Hands a checked write to the store's writer; completes once it is committed (and durable) or refused.</summary>
    private protected abstract Task<RankingRecord> Write(StoreWrite write, CancellationToken ct);

    /// <summary>Whether the class holds a record of that id, and the replay it keeps (null for none).</summary>
    private protected abstract Task<(bool Found, byte[]? Replay)> ReadReplay(string className, string id, CancellationToken ct);
}
