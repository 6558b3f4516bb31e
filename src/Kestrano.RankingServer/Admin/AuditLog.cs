using System.Globalization;
using System.Text.Json;

namespace Kestrano.RankingServer;

/// <summary>
/// Every admin action as one JSON line, appended and flushed to the disk before the action is answered: what was
/// asked, of what, its outcome and the sender's address; never the admin token.
/// </summary>
internal sealed class AuditLog : IDisposable
{
    private readonly Lock _lock = new();
    private readonly FileStream _file;
    private readonly TimeProvider _time;

    private AuditLog(FileStream file, TimeProvider time)
    {
        _file = file;
        _time = time;
    }

    public string Path => _file.Name;

    /// <summary>Opens (or creates) the log for appending; a log that cannot be opened stops the start with one line.</summary>
    public static AuditLog Open(string path, TimeProvider time)
    {
        try
        {
            var folder = System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(folder))
                Directory.CreateDirectory(folder);
            return new AuditLog(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.Read), time);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new RankingSettingsException($"Ranking:Admin:AuditLog (--audit-log) cannot be opened for appending: {e.Message}");
        }
    }

    public void Write(string action, string? target, string? newName, string? reason, string outcome, string client)
    {
        var entry = new AuditEntry(_time.GetUtcNow().ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture), action, target, newName, reason, outcome, client);
        var line = JsonSerializer.SerializeToUtf8Bytes(entry, AdminWireJson.Default.AuditEntry);
        lock (_lock)
        {
            _file.Write(line);
            _file.WriteByte((byte)'\n');
            _file.Flush(flushToDisk: true);
        }
    }

    public void Dispose() => _file.Dispose();
}
