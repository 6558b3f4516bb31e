namespace Kestrano.Game.Replays;

/// <summary>Where the game keeps replays: the one of each level's best challenge, and the last few played.</summary>
public interface IReplayStore
{
    /// <summary>Keeps a finished challenge's replay; <paramref name="best"/> when it beat the level's record.</summary>
    void Keep(byte[] replay, int level, int score, bool best);
}
