using System.Collections.Concurrent;
using Kestrano.Ranking;

namespace Kestrano.RankingServer;

/// <summary>
/// Answers kept under the class version the store had before they were read: an answer stays the same for every
/// player until someone writes to its class. Requests that miss together share one read, which no one caller's
/// cancellation may end. Past <c>capacity</c> keys, all but the newest go.
/// </summary>
internal sealed class ClassVersionedCache<TKey, TValue>(int capacity) where TKey : notnull
{
    private readonly ConcurrentDictionary<TKey, Entry> _entries = new();

    /// <summary>The kept answer when the class has not changed since it was read, otherwise a fresh one.</summary>
    public async Task<TValue> GetAsync(IRankingClassVersions versions, string className, TKey key, Func<Task<TValue>> read, CancellationToken ct)
    {
        // The version comes first: whatever is read after it is at least that new.
        var version = await versions.GetClassVersionAsync(className, ct);
        while (true)
        {
            if (_entries.TryGetValue(key, out var kept) && kept.Version == version && !kept.Answer.IsFaulted && !kept.Answer.IsCanceled)
                return await kept.Answer.WaitAsync(ct);

            var fresh = new Entry(version, new TaskCompletionSource<TValue>(TaskCreationOptions.RunContinuationsAsynchronously));
            var placed = kept is null ? _entries.TryAdd(key, fresh) : _entries.TryUpdate(key, fresh, kept);
            if (!placed)
                continue;
            if (_entries.Count > capacity)
                Trim(key);
            _ = ReadAsync(read, fresh.Source);
            return await fresh.Answer.WaitAsync(ct);
        }
    }

    private static async Task ReadAsync(Func<Task<TValue>> read, TaskCompletionSource<TValue> source)
    {
        try
        {
            source.SetResult(await read());
        }
        catch (Exception e)
        {
            source.SetException(e);
        }
    }

    private void Trim(TKey newest)
    {
        foreach (var key in _entries.Keys)
        {
            if (!EqualityComparer<TKey>.Default.Equals(key, newest))
                _entries.TryRemove(key, out _);
        }
    }

    private sealed class Entry(string version, TaskCompletionSource<TValue> source)
    {
        public string Version { get; } = version;
        public TaskCompletionSource<TValue> Source { get; } = source;
        public Task<TValue> Answer => Source.Task;
    }
}
