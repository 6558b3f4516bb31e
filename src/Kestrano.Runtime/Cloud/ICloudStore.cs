namespace Kestrano.Runtime;

/// <summary>
/// The cloud object store client. Each operation returns at once; its completion runs later on the main thread,
/// with an error or the result.
/// </summary>
public interface ICloudStore
{
    /// <summary>Tells whether the store can be reached at all (a network is up).</summary>
    bool Reachable { get; }

    void Count(CloudQuery query, Action<CloudError?, long> completed);
    void Find(CloudQuery query, Action<CloudError?, IReadOnlyList<CloudRecord>> completed);
    void Save(CloudRecord record, Action<CloudError?> completed);
}
