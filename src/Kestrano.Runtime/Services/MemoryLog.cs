namespace Kestrano.Runtime;

/// <summary>Keeps every line in memory (tests read it) and optionally echoes to another log.</summary>
public sealed class MemoryLog : ILog
{
    private readonly ILog? _echo;
    private readonly List<LogEntry> _entries = new();
    private readonly object _gate = new();

    public MemoryLog(ILog? echo = null) => _echo = echo;

    public IReadOnlyList<LogEntry> Entries { get { lock (_gate) return _entries.ToArray(); } }

    public void Info(string message) { Add(LogLevel.Info, message, null); _echo?.Info(message); }
    public void Warn(string message) { Add(LogLevel.Warn, message, null); _echo?.Warn(message); }
    public void Error(string message, Exception? cause = null) { Add(LogLevel.Error, message, cause); _echo?.Error(message, cause); }

    private void Add(LogLevel level, string message, Exception? cause)
    {
        lock (_gate)
        {
            // Long sessions must not grow without bound.
            if (_entries.Count >= 10_000) _entries.RemoveRange(0, 5_000);
            _entries.Add(new LogEntry(level, message, cause));
        }
    }
}
