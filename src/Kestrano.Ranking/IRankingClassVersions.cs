namespace Kestrano.Ranking;

/// <summary>
/// A store that can tell cheaply whether a class has changed, so that a reader may keep what it read from it
/// (the server keeps whole answers of its boards this way).
/// </summary>
public interface IRankingClassVersions
{
    /// <summary>
    /// A number that grows with every committed insert or update in the class, whichever store or process on
    /// the same database made it. Read it before reading the class: what is read afterwards is at least as new
    /// as this version, so an answer kept under it stays right until the number moves on.
    /// </summary>
    Task<long> GetClassVersionAsync(string className, CancellationToken ct = default);
}
