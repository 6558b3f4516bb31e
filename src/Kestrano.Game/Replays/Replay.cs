namespace Kestrano.Game.Replays;

/// <summary>
/// A recorded challenge: the seed of its course, its level, the version of the game that played it, its start,
/// every input with its frame, and the frame it ended in (frames of 1/60 s from its start).
/// </summary>
public sealed record Replay(string GameVersion, int Level, int Seed, ReplayStart Start, int EndFrame, IReadOnlyList<ReplayEvent> Events)
{
    /// <summary>Frames spent paused: from each pause to its resume (or to the end).</summary>
    public int PausedFrames()
    {
        int total = 0, since = -1;
        foreach (var e in Events)
        {
            if (e.Kind == ReplayEventKind.Pause && since < 0) since = e.Frame;
            else if (e.Kind == ReplayEventKind.Resume && since >= 0) { total += e.Frame - since; since = -1; }
        }
        if (since >= 0) total += EndFrame - since;
        return total;
    }
}
