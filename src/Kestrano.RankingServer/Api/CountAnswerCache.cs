using System.Collections.Concurrent;
using Kestrano.Ranking;

namespace Kestrano.RankingServer;

/// <summary>
/// Counts of whole classes, kept under the class version like <see cref="FindAnswerCache"/>, for stores whose
/// count reads every record (PostgreSQL); a board asks for it before every find. One entry per class.
/// </summary>
internal sealed class CountAnswerCache
{
    private readonly ConcurrentDictionary<string, CountAnswer> _counts = new(StringComparer.Ordinal);

    public async Task<long> GetAsync(IRankingStore store, IRankingClassVersions versions, string className, CancellationToken ct)
    {
        var version = await versions.GetClassVersionAsync(className, ct);
        while (true)
        {
            if (_counts.TryGetValue(className, out var kept) && kept.Version == version && !kept.Count.IsFaulted && !kept.Count.IsCanceled)
                return await kept.Count.WaitAsync(ct);

            var fresh = new CountAnswer(version, new TaskCompletionSource<long>(TaskCreationOptions.RunContinuationsAsynchronously));
            var placed = kept is null ? _counts.TryAdd(className, fresh) : _counts.TryUpdate(className, fresh, kept);
            if (!placed)
                continue;
            // Shared by every request that misses meanwhile, so no one caller's cancellation may end it.
            _ = CountAsync(store, className, fresh.Source);
            return await fresh.Count.WaitAsync(ct);
        }
    }

    private static async Task CountAsync(IRankingStore store, string className, TaskCompletionSource<long> source)
    {
        try
        {
            source.SetResult(await store.CountAsync(className, null, CancellationToken.None));
        }
        catch (Exception e)
        {
            source.SetException(e);
        }
    }
}
