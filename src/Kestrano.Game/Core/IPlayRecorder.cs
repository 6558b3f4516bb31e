namespace Kestrano.Game.Core;

/// <summary>
/// Told of everything that decides a challenge's course, as it happens: its start, every answer given on a tile
/// (by the tile's value), every pause and resume, and its end. The replay recorder listens; no one else needs to.
/// </summary>
public interface IPlayRecorder
{
    void ChallengeStarted(int level);
    void Tapped(int value);
    void Paused();
    void Resumed();
    /// <summary>The challenge ended with <paramref name="score"/>; gives its replay, or null when none was recorded.</summary>
    byte[]? ChallengeEnded(int score);
}
