using System.Text.Json;
using System.Text.Json.Nodes;

namespace Kestrano.Runtime;

/// <summary>
/// The key-value store as a JSON file ({"key": {"int": 3}} or {"key": {"string": "x"}}). Every change is written
/// at once and atomically: a temporary file is written and flushed to disk, then renamed over the old one, so a
/// crash leaves either the old or the new file. A file that cannot be read whole and well-formed (see
/// <see cref="RecordsFileReader"/>) is kept aside under a new name and the game starts with the defaults; a write
/// that fails keeps the values in memory and says so once.
/// </summary>
public sealed class JsonFileKeyValueStore : IKeyValueStore, ISaveFailureSource
{
    private readonly Dictionary<string, JsonNode> _values = new(StringComparer.Ordinal);
    private readonly string _path;
    private readonly ILog _log;
    private bool _writeFailureReported;

    public JsonFileKeyValueStore(string path, ILog log)
    {
        _path = Path.GetFullPath(path);
        _log = log;
        Load();
    }

    public string FilePath => _path;

    public event Action<SaveFailure>? SaveFailed;

    /// <summary>Where a damaged file was moved at start, if it was.</summary>
    public string? QuarantinedPath { get; private set; }

    /// <summary>The last write failed; values are kept in memory.</summary>
    public bool LastWriteFailed { get; private set; }

    private void Load()
    {
        if (!Path.Exists(_path)) return;
        try
        {
            foreach (var (key, entry) in RecordsFileReader.Read(_path)) _values[key] = entry;
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or InvalidOperationException or FormatException)
        {
            _values.Clear();
            Quarantine(e);
        }
    }

    private void Quarantine(Exception cause)
    {
        var aside = $"{_path}.damaged-{DateTime.UtcNow:yyyyMMddHHmmss}";
        for (int i = 1; Path.Exists(aside); i++) aside = $"{_path}.damaged-{DateTime.UtcNow:yyyyMMddHHmmss}-{i}";
        try
        {
            if (Directory.Exists(_path)) Directory.Move(_path, aside);
            else File.Move(_path, aside);
            QuarantinedPath = aside;
            _log.Warn($"The saved records in {_path} could not be read; they were kept as {aside} and the game starts with fresh records.");
        }
        catch (Exception moveError) when (moveError is IOException or UnauthorizedAccessException)
        {
            // Without a way to set the file aside we must not overwrite it: keep this session in memory.
            QuarantinedPath = null;
            _writeFailureReported = true;
            LastWriteFailed = true;
            _blocked = true;
            _log.Error($"The saved records in {_path} could not be read ({cause.Message}) nor set aside; this session's records stay in memory.", moveError);
        }
    }

    private bool _blocked;

    /// <summary>
    /// One whole number of a records file, read without writing to the file or setting it aside (as an export
    /// does); null when the file, the key or the number is not there, or the file is not sound.
    /// </summary>
    public static int? PeekInt(string path, string key)
    {
        if (!Path.Exists(path)) return null;
        try
        {
            foreach (var (k, entry) in RecordsFileReader.Read(path))
                if (k == key && entry["int"] is JsonValue v && v.TryGetValue<int>(out var i)) return i;
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or InvalidOperationException or FormatException) { }
        return null;
    }

    public bool HasKey(string key) => _values.ContainsKey(key);

    public int GetInt(string key, int fallback = 0)
    {
        if (!_values.TryGetValue(key, out var node) || node["int"] is not JsonValue v) return fallback;
        return v.TryGetValue<int>(out var i) ? i : fallback;
    }

    public string GetString(string key, string fallback = "")
    {
        if (!_values.TryGetValue(key, out var node) || node["string"] is not JsonValue v) return fallback;
        return v.TryGetValue<string>(out var s) ? s : fallback;
    }

    public void SetInt(string key, int value)
    {
        _values[key] = new JsonObject { ["int"] = value };
        Save();
    }

    public void SetString(string key, string value)
    {
        _values[key] = new JsonObject { ["string"] = value ?? string.Empty };
        Save();
    }

    public void DeleteKey(string key)
    {
        if (_values.Remove(key)) Save();
    }

    private void Save()
    {
        if (_blocked) return;
        var root = new JsonObject();
        foreach (var (k, v) in _values.OrderBy(p => p.Key, StringComparer.Ordinal)) root[k] = v.DeepClone();
        var tmp = _path + ".tmp";
        bool opened = false;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(_path)!);
            using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                opened = true;
                using var writer = new Utf8JsonWriter(fs, new JsonWriterOptions { Indented = true });
                root.WriteTo(writer);
                writer.Flush();
                fs.Flush(flushToDisk: true);
            }
            File.Move(tmp, _path, overwrite: true);
            LastWriteFailed = false;
            _writeFailureReported = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            LastWriteFailed = true;
            // Only a file this write opened is its own to remove: one it could not open is another copy of the game
            // writing the same records right now, and removing it would fail that copy's write too.
            if (opened)
            {
                try { if (File.Exists(tmp)) File.Delete(tmp); } catch (Exception) { /* nothing more to do */ }
            }
            if (!_writeFailureReported)
            {
                _writeFailureReported = true;
                _log.Error($"The records could not be saved to {_path}; they are kept for this session and saving is tried again at the next change.", e);
                SaveFailed?.Invoke(new SaveFailure(Path.GetDirectoryName(_path)!, SaveFailure.KindOf(e), e.Message));
            }
        }
    }
}
