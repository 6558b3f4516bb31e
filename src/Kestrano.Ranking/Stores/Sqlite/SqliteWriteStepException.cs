namespace Kestrano.Ranking;

/// <summary>A failure inside one write of a batch, as opposed to one of the batch's transaction itself.</summary>
internal sealed class SqliteWriteStepException(Exception inner) : Exception(inner.Message, inner);
