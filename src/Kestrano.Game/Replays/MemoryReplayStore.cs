/*
 * Keeps each finished replay in a short list, oldest first, and a best one also by level, where it
 * outlasts the list.
 */
namespace Kestrano.Game.Replays;

/// <summary>Replays kept in memory (tests, and a game that keeps nothing on disk).</summary>
public sealed class MemoryReplayStore : IReplayStore
{
    public const int LastKept = 10;

    private readonly List<(byte[] Replay, int Level, int Score)> _last = new();
    private readonly Dictionary<int, (byte[] Replay, int Score)> _best = new();

    public IReadOnlyList<(byte[] Replay, int Level, int Score)> Last => _last;

    public (byte[] Replay, int Score)? BestOf(int level) => _best.TryGetValue(level, out var b) ? b : null;

    public void Keep(byte[] replay, int level, int score, bool best)
    {
        _last.Add((replay, level, score));
        // Each call adds one, so removing one is enough: the eleventh pushes out the first.
        if (_last.Count > LastKept) _last.RemoveAt(0);
        // The caller decides what is best; the score is not compared here.
        if (best) _best[level] = (replay, score);
    }
}
