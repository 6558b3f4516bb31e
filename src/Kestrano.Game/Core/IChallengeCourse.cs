namespace Kestrano.Game.Core;

/// <summary>
/// Where a challenge's course may come from a ranking (see Ranking.ChallengeTickets): told when the challenge
/// starts, and at the end of its ready-go, just before its first question, when a course that has come is taken.
/// </summary>
public interface IChallengeCourse
{
    void ChallengeStarted(int level);

    void AtGo();
}
