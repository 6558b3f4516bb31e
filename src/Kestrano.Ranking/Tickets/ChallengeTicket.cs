namespace Kestrano.Ranking;

/// <summary>
/// A course the ranking handed out for one challenge: the seed the game plays it on, the opaque ticket that names
/// it when its replay comes back, and when the ticket stops being taken.
/// </summary>
public sealed record ChallengeTicket(int Seed, string Ticket, DateTimeOffset Expires);
