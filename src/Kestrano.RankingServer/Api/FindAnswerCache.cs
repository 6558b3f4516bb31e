using System.Collections.Concurrent;
using Kestrano.Ranking;

namespace Kestrano.RankingServer;

/// <summary>
/// Whole find answers of the boards, kept under the class version that the store had before they were read.
/// A board is the same for every player until someone writes to its class, and writing 10,000 records as JSON
/// costs far more than sending them, so every request that finds the version unchanged gets the kept bytes.
/// Requests that miss together share one read. Only finds without a name filter are kept; they are few.
/// </summary>
internal sealed class FindAnswerCache
{
    private const int MaxAnswers = 16;

    private readonly ConcurrentDictionary<FindKey, FindAnswer> _answers = new();

    /// <summary>The JSON of the find: the kept answer when the class has not changed since, otherwise a fresh one.</summary>
    public async Task<byte[]> GetAsync(IRankingStore store, IRankingClassVersions versions, FindKey key, CancellationToken ct)
    {
        // The version comes first: whatever is read after it is at least that new.
        var version = await versions.GetClassVersionAsync(key.ClassName, ct);
        while (true)
        {
            if (_answers.TryGetValue(key, out var kept) && kept.Version == version && !kept.Json.IsFaulted && !kept.Json.IsCanceled)
                return await kept.Json.WaitAsync(ct);

            var fresh = new FindAnswer(version, new TaskCompletionSource<byte[]>(TaskCreationOptions.RunContinuationsAsynchronously));
            var placed = kept is null ? _answers.TryAdd(key, fresh) : _answers.TryUpdate(key, fresh, kept);
            if (!placed)
                continue;
            if (_answers.Count > MaxAnswers)
                Trim(key);
            // The read is shared, so no one caller's cancellation may end it.
            _ = ReadAsync(store, key, fresh.Source);
            return await fresh.Json.WaitAsync(ct);
        }
    }

    private static async Task ReadAsync(IRankingStore store, FindKey key, TaskCompletionSource<byte[]> source)
    {
        try
        {
            var records = await store.FindAsync(key.ClassName, null, key.ByScore, key.Limit, CancellationToken.None);
            source.SetResult(BoardJson.Write(records));
        }
        catch (Exception e)
        {
            source.SetException(e);
        }
    }

    /// <summary>Limits follow the board counts, so old keys pile up; all but the newest go.</summary>
    private void Trim(FindKey newest)
    {
        foreach (var key in _answers.Keys)
        {
            if (key != newest)
                _answers.TryRemove(key, out _);
        }
    }

}
