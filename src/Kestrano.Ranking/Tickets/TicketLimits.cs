namespace Kestrano.Ranking;

/// <summary>How many challenge tickets an installation may hold and ask for, how long one lasts, and how early its replay may come.</summary>
public sealed record TicketLimits
{
    public static readonly TicketLimits Default = new();

    /// <summary>Tickets of one installation open at once; a new one retires the oldest beyond this.</summary>
    public int OpenPerInstallation { get; init; } = 3;

    /// <summary>Tickets one installation may ask for in a minute.</summary>
    public int PerMinute { get; init; } = 10;

    /// <summary>
    /// How long a ticket is taken after it was issued: a challenge's longest play and pause (15 minutes), the
    /// name panel and a slow network besides.
    /// </summary>
    public TimeSpan Lifetime { get; init; } = TimeSpan.FromMinutes(30);

    /// <summary>How much sooner than its challenge takes in real time a replay may arrive after its ticket (the ticket's own way to the game).</summary>
    public TimeSpan Tolerance { get; init; } = TimeSpan.FromSeconds(3);
}
