namespace Kestrano.Game.Replays;

/// <summary>Whose run a watched replay is, for the caption over it.</summary>
public readonly record struct ReplayCaption(string Name, int Score);

/// <summary>
/// Plays a replay in the game's own scene, as its player saw it, in place of the running game and without taking
/// any input but the way back. The running game stands still meanwhile and is found exactly as it was.
/// </summary>
public interface IReplayViewer
{
    bool Watching { get; }

    /// <summary>Starts watching (nothing when a replay is already being watched); <paramref name="left"/> runs once the player is back.</summary>
    void Watch(Replay replay, ReplayCaption caption, Action left);
}
