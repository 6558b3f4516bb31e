namespace Kestrano.RankingServer;

/// <summary>The challenge tickets the server hands out, section "Ranking:Tickets".</summary>
public sealed class TicketOptions
{
    /// <summary>Tickets of one installation open at once; a new one retires the oldest beyond this.</summary>
    public int OpenPerInstallation { get; set; } = Kestrano.Ranking.TicketLimits.Default.OpenPerInstallation;

    /// <summary>Tickets one installation may ask for in a minute; beyond that 429.</summary>
    public int PerMinute { get; set; } = Kestrano.Ranking.TicketLimits.Default.PerMinute;

    /// <summary>How long a ticket is taken after it was issued, in minutes.</summary>
    public int LifetimeMinutes { get; set; } = (int)Kestrano.Ranking.TicketLimits.Default.Lifetime.TotalMinutes;

    public Kestrano.Ranking.TicketLimits Limits => new()
    {
        OpenPerInstallation = OpenPerInstallation,
        PerMinute = PerMinute,
        Lifetime = TimeSpan.FromMinutes(LifetimeMinutes),
    };
}
