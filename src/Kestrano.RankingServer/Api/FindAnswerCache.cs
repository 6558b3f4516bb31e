using Kestrano.Ranking;

namespace Kestrano.RankingServer;

/// <summary>
/// Whole find answers of the boards, kept under the class version that the store had before they were read.
/// A board is the same for every player until someone writes to its class, and writing 10,000 records as JSON
/// costs far more than sending them, so every request that finds the version unchanged gets the kept bytes.
/// Only finds without a name filter are kept; they are few, and limits follow the board counts, so old keys
/// are let go past a handful.
/// </summary>
internal sealed class FindAnswerCache
{
    private const int MaxAnswers = 16;

    private readonly ClassVersionedCache<FindKey, byte[]> _answers = new(MaxAnswers);

    /// <summary>The JSON of the find: the kept answer when the class has not changed since, otherwise a fresh one.</summary>
    public Task<byte[]> GetAsync(IRankingStore store, IRankingClassVersions versions, FindKey key, CancellationToken ct) =>
        _answers.GetAsync(versions, key.ClassName, key, async () =>
            BoardJson.Write(await store.FindAsync(key.ClassName, null, key.ByScore, key.Limit, CancellationToken.None)), ct);
}
