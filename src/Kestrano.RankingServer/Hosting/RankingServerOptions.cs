namespace Kestrano.RankingServer;

/// <summary>The server's settings, section "Ranking" (command-line switches in <see cref="RankingServerApp"/>).</summary>
public sealed class RankingServerOptions
{
    public const string Section = "Ranking";

    public const string DefaultAdminUrl = "http://127.0.0.1:5081";

    /// <summary>Metrics are served on the admin listener unless given a listener of their own.</summary>
    public const string DefaultMetricsUrl = "the admin listener";

    /// <summary>A PostgreSQL connection string; when set, PostgreSQL is used instead of SQLite. Never logged.</summary>
    public string? Database { get; set; }

    /// <summary>The SQLite file used when no PostgreSQL database is given.</summary>
    public string SqlitePath { get; set; } = ServerDataFolder.DefaultDatabase();

    /// <summary>Highest score accepted.</summary>
    public int ScoreCap { get; set; } = Kestrano.Ranking.RankingLimits.DefaultScoreCap;

    /// <summary>Most records one find returns, whatever limit it asks for.</summary>
    public int MaxFindLimit { get; set; } = 10_000;

    /// <summary>A request that takes longer is cut off with 503.</summary>
    public int RequestTimeoutSeconds { get; set; } = 10;

    public RateLimitOptions RateLimit { get; set; } = new();

    /// <summary>Reverse proxies whose X-Forwarded-For is believed: addresses or CIDRs, separated by commas.</summary>
    public string? TrustedProxies { get; set; }

    /// <summary>"text" or "json".</summary>
    public string LogFormat { get; set; } = "text";

    public AdminOptions Admin { get; set; } = new();

    public MetricsOptions Metrics { get; set; } = new();

    /// <summary>Replays that prove scores: the policy for scores without one, the verifying pool, the human floor.</summary>
    public Kestrano.Verification.VerificationOptions Verification { get; set; } = new();

    /// <summary>The first setting that cannot work, named with its switch and its range, or null.</summary>
    public string? Problem() =>
        ScoreCap < 0 ? "Ranking:ScoreCap (--score-cap) must be a whole number of at least 0."
        : MaxFindLimit < 1 ? "Ranking:MaxFindLimit (--max-find-limit) must be a whole number of at least 1."
        : RequestTimeoutSeconds < 1 ? "Ranking:RequestTimeoutSeconds (--request-timeout) must be a whole number of at least 1."
        : RateLimit.TokenLimit < 1 ? "Ranking:RateLimit:TokenLimit (--rate-limit-tokens) must be a whole number of at least 1."
        : RateLimit.TokensPerPeriod < 1 ? "Ranking:RateLimit:TokensPerPeriod (--rate-limit-refill) must be a whole number of at least 1."
        : !(RateLimit.ReplenishmentSeconds > 0) || !double.IsFinite(RateLimit.ReplenishmentSeconds)
            ? "Ranking:RateLimit:ReplenishmentSeconds (--rate-limit-period) must be a number of seconds above 0."
        : string.IsNullOrWhiteSpace(Database) && string.IsNullOrWhiteSpace(SqlitePath) ? "Ranking:SqlitePath (--sqlite-path) must be a file path."
        : Admin.Token is { Length: > 0 and < AdminOptions.MinTokenLength }
            ? $"Ranking:Admin:Token must be at least {AdminOptions.MinTokenLength} characters (a random one: openssl rand -hex 32); the one given is not shown."
        : LogFormat is not ("text" or "json") ? "Ranking:LogFormat (--log-format) must be text or json."
        : Verification.Problem();
}
