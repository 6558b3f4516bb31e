namespace Kestrano.Runtime;

/// <summary>
/// A course a ranking handed out for one challenge: the seed to play it on and the ticket its replay goes back
/// with (see <see cref="ICloudTicketStore"/>).
/// </summary>
public sealed record CloudTicket(int Seed, string Ticket);

/// <summary>
/// A cloud store that hands out the courses of challenges: a score's replay is proven only on a course it handed
/// out. A record given to <see cref="ICloudBestScoreStore.SaveBest"/> with a <see cref="TicketField"/> (the ticket's
/// text) beside its <see cref="ICloudReplayStore.ReplayField"/> names the course its replay was played on.
/// </summary>
public interface ICloudTicketStore : ICloudReplayStore
{
    const string TicketField = "Ticket";

    /// <summary>Whether this store hands out courses at all (a ranking server does; the embedded ranking does not).</summary>
    bool IssuesTickets { get; }

    /// <summary>Asks for a course for a challenge of the class; completes on the main thread, with the course or an error.</summary>
    void RequestTicket(string className, Action<CloudError?, CloudTicket?> completed);
}
