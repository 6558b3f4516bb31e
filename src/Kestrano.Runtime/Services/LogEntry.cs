/*
 * Holds one MemoryLog line; Cause is null unless Error received an exception.
 */
namespace Kestrano.Runtime;

public readonly record struct LogEntry(LogLevel Level, string Message, Exception? Cause);
