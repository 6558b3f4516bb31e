using System.Text.Json;
using System.Text.Json.Nodes;

namespace Kestrano.Runtime;

/// <summary>
/// Reads the records file whole and strictly before any of it is used: a regular file of at most
/// <see cref="MaxBytes"/>, one JSON object whose keys appear once, each value exactly {"int": n} with n a 32-bit
/// integer or {"string": s}, every text well-formed UTF-16. Anything else throws, so that a file a later read
/// would trip over is set aside at start instead of failing in the middle of a game.
/// </summary>
internal static class RecordsFileReader
{
    /// <summary>Far beyond what a few records take; a bigger file is not ours and must not fill the memory.</summary>
    public const int MaxBytes = 1 << 20;

    private const string IntField = "int";
    private const string StringField = "string";

    private static readonly JsonDocumentOptions Strict = new()
    {
        AllowTrailingCommas = false,
        CommentHandling = JsonCommentHandling.Disallow,
        MaxDepth = 4,
    };

    public static List<KeyValuePair<string, JsonObject>> Read(string path)
    {
        var bytes = ReadCapped(path);
        var json = bytes.AsMemory();
        // A file once saved by an editor may start with a byte-order mark; the text itself is still ours.
        if (json.Span.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) json = json[3..];
        using var document = JsonDocument.Parse(json, Strict);
        if (document.RootElement.ValueKind != JsonValueKind.Object) throw new JsonException("The top level is not an object.");

        var entries = new List<KeyValuePair<string, JsonObject>>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var property in document.RootElement.EnumerateObject())
        {
            var key = WellFormed(property.Name);
            if (!seen.Add(key)) throw new JsonException($"The key '{key}' appears more than once.");
            entries.Add(new(key, Entry(key, property.Value)));
        }
        return entries;
    }

    /// <summary>
    /// Reads at most one byte past the limit, and opens nothing that is not a regular file: a pipe or a device
    /// in the file's place would block the start or never end. Every such file reports a size of 0, as does an
    /// empty file, which holds no records either.
    /// </summary>
    private static byte[] ReadCapped(string path)
    {
        if (Directory.Exists(path)) throw new IOException("The records path is a folder.");
        var info = new FileInfo(path);
        if (info.LinkTarget != null && info.ResolveLinkTarget(returnFinalTarget: true) is { } target)
        {
            if (target is not FileInfo targetFile) throw new IOException("The records path leads to a folder.");
            info = targetFile;
        }
        long length = info.Length;
        if (length == 0) throw new JsonException("The records file is empty or not a regular file.");
        if (length > MaxBytes) throw new IOException($"The records file is larger than {MaxBytes} bytes.");

        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 1, FileOptions.SequentialScan);
        var buffer = new byte[(int)length + 1];
        int total = 0;
        while (total < buffer.Length)
        {
            int n = stream.Read(buffer, total, buffer.Length - total);
            if (n == 0) break;
            total += n;
        }
        // Grown since its size was taken, past its size or past the limit: not the file that was measured.
        if (total > length || total > MaxBytes) throw new IOException("The records file grew while it was read.");
        return total == buffer.Length ? buffer : buffer[..total];
    }

    private static JsonObject Entry(string key, JsonElement value)
    {
        if (value.ValueKind != JsonValueKind.Object) throw new JsonException($"The entry '{key}' is not an object.");
        JsonObject? entry = null;
        foreach (var field in value.EnumerateObject())
        {
            if (entry != null) throw new JsonException($"The entry '{key}' holds more than one value.");
            entry = field.Name switch
            {
                IntField when field.Value.ValueKind == JsonValueKind.Number && field.Value.TryGetInt32(out var i) => new JsonObject { [IntField] = i },
                StringField when field.Value.ValueKind == JsonValueKind.String => new JsonObject { [StringField] = WellFormed(field.Value.GetString()!) },
                _ => throw new JsonException($"The entry '{key}' has no int or string value."),
            };
        }
        return entry ?? throw new JsonException($"The entry '{key}' is empty.");
    }

    /// <summary>A lone surrogate decodes without complaint but cannot be written, drawn or sent to the ranking.</summary>
    private static string WellFormed(string text)
    {
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1])) i++;
            else if (char.IsSurrogate(c)) throw new FormatException("A text holds a lone surrogate.");
        }
        return text;
    }
}
