using System.Text.Json;

namespace Kestrano.Reliability.Tests;

/// <summary>
/// Reads the game's records file strictly, on its own terms and not through the game's store, so that a file the
/// store would quietly set aside still counts as garbage here.
/// </summary>
public static class RecordsFile
{
    public const string FileName = "records.json";

    /// <summary>The keys and values (int or string) of the file; an absent file is an empty store.</summary>
    public static Dictionary<string, object> Read(string dataDir)
    {
        var path = Path.Combine(dataDir, FileName);
        var values = new Dictionary<string, object>(StringComparer.Ordinal);
        if (!File.Exists(path)) return values;
        var bytes = File.ReadAllBytes(path);
        using var doc = JsonDocument.Parse(bytes);
        if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new FormatException("The records file is not an object.");
        foreach (var entry in doc.RootElement.EnumerateObject())
        {
            var props = entry.Value.ValueKind == JsonValueKind.Object ? entry.Value.EnumerateObject().ToList() : [];
            values[entry.Name] = props switch
            {
                [{ Name: "int" } p] when p.Value.TryGetInt32(out var i) => i,
                [{ Name: "string" } p] when p.Value.ValueKind == JsonValueKind.String => p.Value.GetString()!,
                _ => throw new FormatException($"The entry '{entry.Name}' is not a record: {entry.Value.GetRawText()}"),
            };
        }
        return values;
    }

    public static string Describe(IReadOnlyDictionary<string, object> values) =>
        "{" + string.Join(", ", values.OrderBy(p => p.Key, StringComparer.Ordinal).Select(p => $"{p.Key}={p.Value}")) + "}";

    /// <summary>The first JSON object a <c>dump</c> printed.</summary>
    public static JsonElement? FirstDump(string stdout)
    {
        int start = stdout.IndexOf('{');
        if (start < 0) return null;
        var reader = new Utf8JsonReader(System.Text.Encoding.UTF8.GetBytes(stdout[start..]), new JsonReaderOptions { AllowMultipleValues = true });
        try
        {
            using var doc = JsonDocument.ParseValue(ref reader);
            return doc.RootElement.Clone();
        }
        catch (JsonException)
        {
            return null;
        }
    }
}
