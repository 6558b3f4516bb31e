namespace Kestrano.Runtime;

/// <summary>
/// An in-memory cloud store for tests: completions arrive on the main thread at the next frame, failures can be
/// injected, and every request is counted. Records seeded as verified keep a replay that can be loaded back.
/// </summary>
public sealed class MemoryCloudStore : ICloudReplayStore
{
    private readonly MainThreadQueue _mainThread;
    private readonly List<CloudRecord> _records = new();
    private int _nextId;

    public MemoryCloudStore(MainThreadQueue mainThread) => _mainThread = mainThread;

    public bool Reachable { get; set; } = true;

    /// <summary>While true every request fails.</summary>
    public bool FailAll { get; set; }

    /// <summary>This many following requests fail, then requests succeed again.</summary>
    public int FailNext { get; set; }

    /// <summary>The kind of the failures injected by <see cref="FailAll"/> and <see cref="FailNext"/>.</summary>
    public CloudErrorKind FailureKind { get; set; } = CloudErrorKind.Failed;

    /// <summary>While true completions are held back until <see cref="Release"/>.</summary>
    public bool Hold { get; set; }

    public int CountCalls { get; private set; }
    public int FindCalls { get; private set; }
    public int SaveCalls { get; private set; }
    public int LoadReplayCalls { get; private set; }

    private readonly Dictionary<string, byte[]> _replays = new(StringComparer.Ordinal);

    private readonly List<Action> _held = new();

    public IReadOnlyList<CloudRecord> Records => _records;

    /// <summary>Stores a record directly (test set-up), as if someone else had saved it.</summary>
    public CloudRecord Seed(string className, string name, int score)
    {
        var r = new CloudRecord(className) { ObjectId = $"seed{++_nextId}" };
        r["Name"] = name;
        r["Score"] = score;
        _records.Add(r);
        return r;
    }

    /// <summary>Stores a verified record with its replay directly (test set-up).</summary>
    public CloudRecord SeedVerified(string className, string name, int score, byte[] replay)
    {
        ArgumentNullException.ThrowIfNull(replay);
        var r = Seed(className, name, score);
        r[ICloudReplayStore.VerifiedField] = true;
        _replays[r.ObjectId!] = replay.ToArray();
        return r;
    }

    public void LoadReplay(string className, string objectId, Action<CloudError?, byte[]?> completed)
    {
        LoadReplayCalls++;
        if (ShouldFail()) { Deliver(() => completed(new CloudError("injected failure", FailureKind), null)); return; }
        var kept = _records.Exists(r => r.ClassName == className && r.ObjectId == objectId) && _replays.TryGetValue(objectId, out var bytes)
            ? bytes.ToArray()
            : null;
        Deliver(() => completed(kept is null ? new CloudError("The record keeps no replay.", CloudErrorKind.NotFound) : null, kept));
    }

    /// <summary>
    /// Stores a record of another installation: from then on this store refuses, as a ranking does, every save of a
    /// record that carries the name.
    /// </summary>
    public CloudRecord SeedForeign(string className, string name, int score)
    {
        _foreignNames.Add(name);
        return Seed(className, name, score);
    }

    private readonly HashSet<string> _foreignNames = new(StringComparer.Ordinal);

    public void Release()
    {
        var actions = _held.ToArray();
        _held.Clear();
        foreach (var a in actions) _mainThread.Post(a);
    }

    private bool ShouldFail()
    {
        if (!Reachable || FailAll) return true;
        if (FailNext > 0) { FailNext--; return true; }
        return false;
    }

    private void Deliver(Action a)
    {
        if (Hold) _held.Add(a);
        else _mainThread.Post(a);
    }

    public void Count(CloudQuery query, Action<CloudError?, long> completed)
    {
        CountCalls++;
        if (ShouldFail()) { Deliver(() => completed(new CloudError("injected failure", FailureKind), 0)); return; }
        long n = Matching(query).LongCount();
        Deliver(() => completed(null, n));
    }

    public void Find(CloudQuery query, Action<CloudError?, IReadOnlyList<CloudRecord>> completed)
    {
        FindCalls++;
        if (ShouldFail()) { Deliver(() => completed(new CloudError("injected failure", FailureKind), Array.Empty<CloudRecord>())); return; }
        IEnumerable<CloudRecord> q = Matching(query);
        if (query.OrderDescendingBy is { } field) q = q.OrderByDescending(r => r.ReadInt32(field));
        if (query.Limit is { } limit) q = q.Take(Math.Max(0, limit));
        var copies = q.Select(Copy).ToList();
        Deliver(() => completed(null, copies));
    }

    public void Save(CloudRecord record, Action<CloudError?> completed)
    {
        SaveCalls++;
        if (ShouldFail()) { Deliver(() => completed(new CloudError("injected failure", FailureKind))); return; }
        if (record.ReadString("Name") is { } name && _foreignNames.Contains(name))
        {
            Deliver(() => completed(new CloudError("The name is already in use.", CloudErrorKind.NameTaken)));
            return;
        }
        var stored = record.ObjectId == null ? null : _records.Find(r => r.ObjectId == record.ObjectId && r.ClassName == record.ClassName);
        if (stored == null)
        {
            var copy = Copy(record);
            copy.ObjectId = $"obj{++_nextId}";
            record.ObjectId = copy.ObjectId;
            _records.Add(copy);
        }
        else
        {
            foreach (var (k, v) in record.Fields) stored[k] = v;
            // A score saved without its replay is no longer the proven one.
            stored[ICloudReplayStore.VerifiedField] = false;
            _replays.Remove(stored.ObjectId!);
        }
        Deliver(() => completed(null));
    }

    private IEnumerable<CloudRecord> Matching(CloudQuery query) =>
        _records.Where(r => r.ClassName == query.ClassName && query.Filters.All(f => Equals(r[f.Key], f.Value)));

    private static CloudRecord Copy(CloudRecord r)
    {
        var c = new CloudRecord(r.ClassName) { ObjectId = r.ObjectId };
        foreach (var (k, v) in r.Fields) c[k] = v;
        return c;
    }
}
