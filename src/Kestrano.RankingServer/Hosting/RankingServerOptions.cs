namespace Kestrano.RankingServer;

/// <summary>The server's settings, section "Ranking" (command-line switches in <see cref="RankingServerApp"/>).</summary>
public sealed class RankingServerOptions
{
    public const string Section = "Ranking";

    /// <summary>A PostgreSQL connection string; when set, PostgreSQL is used instead of SQLite. Never logged.</summary>
    public string? Database { get; set; }

    /// <summary>The SQLite file used when no PostgreSQL database is given.</summary>
    public string SqlitePath { get; set; } = Path.Combine(
        Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify),
        "Kestrano", "ranking-server.db");

    /// <summary>Highest score accepted.</summary>
    public int ScoreCap { get; set; } = Kestrano.Ranking.RankingLimits.DefaultScoreCap;

    /// <summary>Most records one find returns, whatever limit it asks for.</summary>
    public int MaxFindLimit { get; set; } = 10_000;

    /// <summary>A request that takes longer is cut off with 503.</summary>
    public int RequestTimeoutSeconds { get; set; } = 10;

    public RateLimitOptions RateLimit { get; set; } = new();

    /// <summary>Returns the first setting that cannot work, or null.</summary>
    public string? Problem() =>
        ScoreCap < 0 ? "ScoreCap must not be negative."
        : MaxFindLimit < 1 ? "MaxFindLimit must be at least 1."
        : RequestTimeoutSeconds < 1 ? "RequestTimeoutSeconds must be at least 1."
        : RateLimit.TokenLimit < 1 || RateLimit.TokensPerPeriod < 1 || RateLimit.ReplenishmentSeconds <= 0
            ? "RateLimit needs a TokenLimit, TokensPerPeriod and ReplenishmentSeconds above 0."
        : string.IsNullOrWhiteSpace(Database) && string.IsNullOrWhiteSpace(SqlitePath) ? "SqlitePath is empty."
        : null;
}
