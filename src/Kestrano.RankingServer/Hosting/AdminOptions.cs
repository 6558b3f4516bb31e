namespace Kestrano.RankingServer;

/// <summary>The admin API: its own listener, shut while no token is set.</summary>
public sealed class AdminOptions
{
    /// <summary>The least length of a token: anything shorter can be guessed.</summary>
    public const int MinTokenLength = 24;

    /// <summary>The bearer token of the admin API; never logged. Set it in the environment (Ranking__Admin__Token).</summary>
    public string? Token { get; set; }

    public string Url { get; set; } = RankingServerOptions.DefaultAdminUrl;

    /// <summary>The file every admin action is appended to as one JSON line; beside the SQLite file when not set.</summary>
    public string? AuditLog { get; set; }

    public bool Enabled => !string.IsNullOrEmpty(Token);
}
