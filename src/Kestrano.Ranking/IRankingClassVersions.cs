namespace Kestrano.Ranking;

/// <summary>
/// A store that can tell cheaply whether a class has changed, so that a reader may keep what it read from it
/// (the server keeps whole answers of its boards this way).
/// </summary>
public interface IRankingClassVersions
{
    /// <summary>
    /// A token that changes with every committed insert or update in the class, whichever store, process or
    /// server instance on the same database made it (it may change for other reasons too). Read it before
    /// reading the class: what is read afterwards is at least as new, so an answer kept under a token stays
    /// right for as long as the store gives the same token again.
    /// </summary>
    Task<string> GetClassVersionAsync(string className, CancellationToken ct = default);

    /// <summary>True when counting a class costs more than reading its version, so counts are worth keeping too.</summary>
    bool CountsCostMoreThanVersions { get; }
}
