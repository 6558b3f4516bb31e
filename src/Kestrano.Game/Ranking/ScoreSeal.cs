namespace Kestrano.Game.Ranking;

/// <summary>What became of the seal of a challenge's score that the ranking kept.</summary>
public enum ScoreSeal
{
    /// <summary>Proven by its replay: the ranking shows it with the seal.</summary>
    Sealed,

    /// <summary>Proven by its replay but far above the board or this player's own: kept and shown without the seal until the operator looks at it.</summary>
    Pending,

    /// <summary>Kept without the seal: the ranking's course for the challenge had not come by its first question.</summary>
    NoCourse,

    /// <summary>Kept without the seal: the ranking did not take the replay as proof.</summary>
    ReplayRefused,

    /// <summary>Kept without the seal: there was no replay of the challenge to send, or the ranking keeps none.</summary>
    NoReplay,
}
