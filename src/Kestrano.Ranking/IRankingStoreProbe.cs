namespace Kestrano.Ranking;

/// <summary>A store that can tell whether it can serve now, with one small round trip to its database.</summary>
public interface IRankingStoreProbe
{
    /// <summary>Completes when the database answered; throws <see cref="RankingException"/> when it did not.</summary>
    Task ProbeAsync(CancellationToken ct = default);
}
