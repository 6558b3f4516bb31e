namespace Kestrano.Runtime;

/// <summary>A query on one class of the cloud store: equality filters, at most one descending sort key, a limit.</summary>
public sealed class CloudQuery
{
    private readonly List<KeyValuePair<string, object>> _filters = new();

    public CloudQuery(string className) => ClassName = className ?? throw new ArgumentNullException(nameof(className));

    public string ClassName { get; }
    public IReadOnlyList<KeyValuePair<string, object>> Filters => _filters;
    public string? OrderDescendingBy { get; private set; }

    /// <summary>At most this many records; null for no limit.</summary>
    public int? Limit { get; set; }

    public CloudQuery WhereEqualTo(string field, object value)
    {
        _filters.Add(new KeyValuePair<string, object>(field, value));
        return this;
    }

    public CloudQuery OrderByDescending(string field)
    {
        OrderDescendingBy = field;
        return this;
    }
}
