/*
 * Keeps integers and strings in one dictionary with case-sensitive keys, so nothing outlasts the
 * instance.
 */
namespace Kestrano.Runtime;

/// <summary>A store that lives in memory only (tests, or when no data folder can be used).</summary>
public sealed class MemoryKeyValueStore : IKeyValueStore
{
    private readonly Dictionary<string, object> _values = new(StringComparer.Ordinal);

    public IReadOnlyDictionary<string, object> Values => _values;
    public bool HasKey(string key) => _values.ContainsKey(key);
    /// <summary>
    /// A key holds one value, whichever type was set last: after SetString("a", "3"), GetInt("a")
    /// returns the fallback, with no parsing.
    /// </summary>
    public int GetInt(string key, int fallback = 0) => _values.TryGetValue(key, out var v) && v is int i ? i : fallback;
    public void SetInt(string key, int value) => _values[key] = value;
    public string GetString(string key, string fallback = "") => _values.TryGetValue(key, out var v) && v is string s ? s : fallback;
    public void SetString(string key, string value) => _values[key] = value ?? string.Empty;
    public void DeleteKey(string key) => _values.Remove(key);
}
