namespace Kestrano.Game.Core;

/// <summary>
/// The challenge's result screen as the flow sees it: handed the finished challenge, then told once that the
/// challenge is over. The flow sits below the screens it drives, so it knows the screen only by this.
/// </summary>
public interface IChallengeResult
{
    /// <summary>The challenge the screen shows, as the flow handed it over; null for a result started without one.</summary>
    FinishedChallenge? Finished { get; set; }

    void ChallengeEndStart();
}
