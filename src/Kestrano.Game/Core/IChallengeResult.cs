namespace Kestrano.Game.Core;

/// <summary>
/// The challenge's result screen as the flow sees it: told once that the challenge is over. The flow sits below
/// the screens it drives, so it knows the screen only by this.
/// </summary>
public interface IChallengeResult
{
    void ChallengeEndStart();
}
