/*
 * Tells which ILog method a MemoryLog entry came through.
 */
namespace Kestrano.Runtime;

public enum LogLevel { Info, Warn, Error }
