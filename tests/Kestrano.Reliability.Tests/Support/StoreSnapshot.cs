namespace Kestrano.Reliability.Tests;

/// <summary>One row of the server's ranking table.</summary>
public sealed record StoredRecord(long Seq, string Id, string ClassName, string Name, int Score, string OwnerHash);

/// <summary>What the server's database held at one moment: the records of each class in insertion order and the name owners.</summary>
public sealed class StoreSnapshot(IReadOnlyList<StoredRecord> records, IReadOnlyList<(string Name, string Owner)> owners)
{
    public IReadOnlyList<StoredRecord> Records { get; } = records;

    public IReadOnlyList<(string Name, string Owner)> Owners { get; } = owners;

    public string Text => string.Join('\n', Records.Select(r => r.ToString()).Concat(Owners.Select(o => $"owner {o.Name} {o.Owner}")));

    public bool SameAs(StoreSnapshot other) => Text == other.Text;
}
