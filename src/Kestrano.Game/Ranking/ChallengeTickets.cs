using Kestrano.Runtime;

namespace Kestrano.Game.Ranking;

/// <summary>How a challenge's course stands with a ranking that hands courses out.</summary>
public enum CourseTicket
{
    /// <summary>The ranking hands out none (the embedded ranking, an older server): nothing was asked.</summary>
    NotAsked,

    /// <summary>Asked for at the challenge's start, not come yet.</summary>
    Asked,

    /// <summary>Come by the end of the ready-go: the challenge is played on the ranking's course.</summary>
    Taken,

    /// <summary>Not come by the end of the ready-go, or refused: the challenge is played on a course of its own.</summary>
    Missed,
}

/// <summary>
/// The course of each challenge against a ranking that hands courses out. It is asked for when the challenge
/// starts and taken at the end of the ready-go when it has come by then: the questions are drawn from its seed
/// from the first one on. Play never waits for it; one that comes later is dropped, and the challenge runs on a
/// course of its own, whose score a ranking can keep only without the seal.
/// </summary>
public sealed class ChallengeTickets : Core.IChallengeCourse
{
    private readonly Engine _engine;
    private int _challenge;
    private CloudTicket? _arrived;

    public ChallengeTickets(Engine engine) => _engine = engine ?? throw new ArgumentNullException(nameof(engine));

    /// <summary>How the course of the last challenge stands.</summary>
    public CourseTicket State { get; private set; }

    /// <summary>The ticket of the last challenge's course, when it was played on one the ranking handed out.</summary>
    public CloudTicket? Taken { get; private set; }

    /// <summary>Called as a challenge starts (before its ready-go).</summary>
    public void ChallengeStarted(int level)
    {
        int challenge = ++_challenge;
        _arrived = null;
        Taken = null;
        State = CourseTicket.NotAsked;
        if (_engine.Services.TryGet<ICloudStore>() is not ICloudTicketStore { IssuesTickets: true } tickets) return;
        if (RankingSchema.ClassForLevel(level) is not { } className) return;
        State = CourseTicket.Asked;
        tickets.RequestTicket(className, (error, ticket) =>
        {
            // An answer of an earlier challenge, or one that came after the ready-go, has no course left to set.
            if (challenge != _challenge || State != CourseTicket.Asked) return;
            if (error != null || ticket == null) State = CourseTicket.Missed;
            else _arrived = ticket;
        });
    }

    /// <summary>
    /// At the end of the ready-go: a course the ranking handed out, come by now, decides the questions from the
    /// first on. Nothing has been drawn from the scene's course since the loop's start but the first value, which
    /// is drawn again from the new one.
    /// </summary>
    public void AtGo()
    {
        if (TakeAtGo() is not int seed) return;
        _engine.Services.TryGet<Core.CourseRandom>()?.Take(seed);
        _engine.Scene.FindAny("GameMg")?.GetComponent<Answering.GameMg>()?.RedrawFirst();
    }

    /// <summary>At the end of the ready-go: the seed of the ranking's course when it has come, else null (a course of its own).</summary>
    private int? TakeAtGo()
    {
        if (State != CourseTicket.Asked) return null;
        if (_arrived is not { } ticket)
        {
            State = CourseTicket.Missed;
            return null;
        }
        Taken = ticket;
        State = CourseTicket.Taken;
        return ticket.Seed;
    }

    /// <summary>The ticket to send with a replay: the last challenge's, when the replay was played on its course.</summary>
    public string? TicketFor(byte[]? replay) =>
        replay != null && Taken is { } ticket && Replays.ReplayFormat.TryRead(replay, out var read, out _) && read!.Seed == ticket.Seed
            ? ticket.Ticket : null;
}
