namespace Kestrano.Ranking;

/// <summary>Settings of the plausibility checks that every store applies.</summary>
public sealed record RankingLimits
{
    public const int DefaultScoreCap = 1000;

    /// <summary>Largest replay a record keeps: far above a real challenge's few hundred bytes to a few KB.</summary>
    public const int MaxReplayBytes = 64 * 1024;

    public static RankingLimits Default { get; } = new();

    /// <summary>Highest score accepted; a sixty-second challenge cannot get anywhere near it honestly.</summary>
    public int ScoreCap { get; init; } = DefaultScoreCap;
}
