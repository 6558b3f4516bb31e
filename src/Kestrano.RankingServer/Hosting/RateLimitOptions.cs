namespace Kestrano.RankingServer;

/// <summary>
/// One token bucket per client address: a burst of <see cref="TokenLimit"/> requests, then
/// <see cref="TokensPerPeriod"/> more every <see cref="ReplenishmentSeconds"/>. A whole game session (four
/// boards, a name check and a submission) is under twenty requests.
/// </summary>
public sealed class RateLimitOptions
{
    /// <summary>Off only for a load benchmark, where every request comes from one address.</summary>
    public bool Enabled { get; set; } = true;

    public int TokenLimit { get; set; } = 100;

    public int TokensPerPeriod { get; set; } = 20;

    public double ReplenishmentSeconds { get; set; } = 10;
}
