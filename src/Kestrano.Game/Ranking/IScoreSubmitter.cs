using Kestrano.Runtime;

namespace Kestrano.Game.Ranking;

/// <summary>What a submitter does at each end of a <see cref="ScoreSubmission"/>.</summary>
internal interface IScoreSubmitter
{
    /// <summary>The submitter has left the scene; its callbacks would reach a screen that is no longer there.</summary>
    bool IsGone { get; }

    /// <summary>The find came back; <paramref name="first"/> is the first record of the name, if any.</summary>
    void FindSucceeded(CloudRecord? first);

    /// <summary>The stored score was as good or better: nothing was written.</summary>
    void NothingWritten();

    /// <summary>The score was inserted or updated.</summary>
    void Written();

    /// <summary>The find or the save reported an error.</summary>
    void Failed();

    /// <summary>
    /// The save was refused because of the name: another installation holds it, or (<paramref name="unusable"/>)
    /// the ranking does not accept it at all (a name an older version took). Either way the name is not the player's.
    /// </summary>
    void NameRefused(bool unusable);

    /// <summary>
    /// The ranking takes nothing from this installation (its operator banned it). The name is not at fault, so it is
    /// kept, and the score is not sent again: only the operator can lift the ban.
    /// </summary>
    void Banned();

    /// <summary>A best score sent with its challenge's proof was kept: whether with the seal, and if not, why.</summary>
    void SealKnown(ScoreSeal seal) { }
}
