using System.Globalization;

namespace Kestrano.Runtime;

/// <summary>
/// One object of a class in the cloud store. Saving a record made here inserts it; saving one that a find
/// returned updates that stored record.
/// </summary>
public sealed class CloudRecord
{
    private readonly Dictionary<string, object?> _fields = new(StringComparer.Ordinal);

    public CloudRecord(string className) => ClassName = className ?? throw new ArgumentNullException(nameof(className));

    public string ClassName { get; }

    /// <summary>The store's identity of the record; null until it has been stored.</summary>
    public string? ObjectId { get; set; }

    public IReadOnlyDictionary<string, object?> Fields => _fields;

    public object? this[string field]
    {
        get => _fields.TryGetValue(field, out var v) ? v : null;
        set => _fields[field] = value;
    }

    public string ReadString(string field) => this[field] switch
    {
        null => string.Empty,
        string s => s,
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        var other => other.ToString() ?? string.Empty,
    };

    /// <summary>Reads a field as a flag: true only when it holds the boolean true.</summary>
    public bool ReadBoolean(string field) => this[field] is true;

    /// <summary>Reads a field as a 32-bit integer, whatever numeric form the store returned it in.</summary>
    public int ReadInt32(string field) => this[field] switch
    {
        int i => i,
        long l => (int)Math.Clamp(l, int.MinValue, int.MaxValue),
        short s => s,
        byte b => b,
        double d when double.IsFinite(d) => (int)Math.Clamp(Math.Truncate(d), int.MinValue, int.MaxValue),
        float f when float.IsFinite(f) => (int)Math.Clamp(MathF.Truncate(f), int.MinValue, int.MaxValue),
        decimal m => (int)Math.Clamp(decimal.Truncate(m), int.MinValue, int.MaxValue),
        string s when long.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out var l) => (int)Math.Clamp(l, int.MinValue, int.MaxValue),
        _ => 0,
    };
}
