/*
 * Wraps another ICloudStore so that tests can compare the exact sequence of requests. Each request
 * is listed before it is forwarded, so one whose answer is held back or fails still appears.
 */
using Kestrano.Runtime;

namespace Kestrano.Game.Tests.Ranking;

/// <summary>Passes every request on to the memory store and notes it as "Count HiScore_Easy", "Save HiScore_Hard", ….</summary>
public sealed class RecordingCloudStore : ICloudStore
{
    private readonly ICloudStore _inner;

    public RecordingCloudStore(ICloudStore inner) => _inner = inner;

    /// <summary>
    /// This is the live list in sending order; tests clear it after their setup to compare only
    /// what follows.
    /// </summary>
    public List<string> Calls { get; } = new();

    public bool Reachable => _inner.Reachable;

    public void Count(CloudQuery query, Action<CloudError?, long> completed)
    {
        Calls.Add($"Count {query.ClassName}");
        _inner.Count(query, completed);
    }

    public void Find(CloudQuery query, Action<CloudError?, IReadOnlyList<CloudRecord>> completed)
    {
        Calls.Add($"Find {query.ClassName}");
        _inner.Find(query, completed);
    }

    public void Save(CloudRecord record, Action<CloudError?> completed)
    {
        Calls.Add($"Save {record.ClassName}");
        _inner.Save(record, completed);
    }
}
