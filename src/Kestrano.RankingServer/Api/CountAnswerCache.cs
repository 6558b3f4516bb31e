using Kestrano.Ranking;

namespace Kestrano.RankingServer;

/// <summary>
/// Counts of whole classes, kept under the class version like <see cref="FindAnswerCache"/>, for stores whose
/// count reads every record (PostgreSQL); a board asks for it before every find. One entry per class.
/// </summary>
internal sealed class CountAnswerCache
{
    private readonly ClassVersionedCache<string, long> _counts = new(RankingClasses.All.Count);

    public Task<long> GetAsync(IRankingStore store, IRankingClassVersions versions, string className, CancellationToken ct) =>
        _counts.GetAsync(versions, className, className, () => store.CountAsync(className, null, CancellationToken.None), ct);
}
