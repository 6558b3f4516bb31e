using Kestrano.Game.Platform;
using Kestrano.Game.Replays;
using Kestrano.Runtime;

namespace Kestrano.Game;

/// <summary>What playing a replay back came to: the score it reached, or why it went off its course.</summary>
public sealed record ReplayOutcome(int Score, int Level, string? Fault, IReadOnlyList<float> CorrectTapSeconds)
{
    public bool Valid => Fault == null;
}

/// <summary>
/// Plays a replay back with the game's own code, without window or sound, on frames of 1/60 s. Each playback is a
/// fresh engine with a game state of its own, so playbacks run side by side on as many threads as the caller
/// likes, beside a game the process is playing.
/// </summary>
public static class ReplayPlayback
{
    public const double FrameSeconds = 1.0 / 60.0;

    /// <summary>Why this game cannot play the replay back at all (made by another version of it), or null.</summary>
    public static string? Unplayable(Replay replay) =>
        replay.GameVersion == GameVersion.Current ? null
            : $"the replay was made by game version {replay.GameVersion}, and this is version {GameVersion.Current}";

    public static ReplayOutcome Run(Replay replay) => Run(replay, long.MaxValue);

    /// <summary>
    /// Plays the replay back, stopping with a fault once the playback has allocated more than
    /// <paramref name="allocationBudget"/> bytes on this thread (its scene included): a bound on what one replay
    /// may cost, whatever it holds.
    /// </summary>
    public static ReplayOutcome Run(Replay replay, long allocationBudget)
    {
        ArgumentNullException.ThrowIfNull(replay);
        if (Unplayable(replay) is { } refusal) return new ReplayOutcome(0, replay.Level, refusal, []);
        long allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
        var log = new MemoryLog();
        var engine = new Engine(GameCanvas.Size, log, new SeededRandom(0));
        var platform = new Runtime.Platform(Path.GetTempPath(), log, "en", GameVersion.Current);
        var settings = new GameSettings { AdsEnabled = false };
        KestranoGame.Configure(engine, GameServices.InMemory(engine, platform, settings));
        var feed = ReplayFeed.Start(engine, replay);
        while (!feed.Ended && feed.Fault == null && feed.Frame <= replay.EndFrame)
        {
            engine.Frame(FrameSeconds);
            if (GC.GetAllocatedBytesForCurrentThread() - allocatedBefore > allocationBudget)
                return new ReplayOutcome(feed.Score, replay.Level, "the replay takes more memory to play than a challenge does", feed.CorrectTapSeconds);
        }
        return Outcome(feed);
    }

    /// <summary>Bytes allocated on this thread while the replay is played back (for setting a budget).</summary>
    public static long AllocatedToPlay(Replay replay)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        Run(replay);
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    /// <summary>Reads and plays a replay file in one call: what a verifier's worker does with each replay it takes.</summary>
    public static (int Score, int Level, string? Fault, float[] CorrectTapSeconds) Check(byte[] data, long allocationBudget)
    {
        if (!ReplayFormat.TryRead(data, out var replay, out var error)) return (0, -1, error, []);
        var outcome = Run(replay!, allocationBudget);
        return (outcome.Score, outcome.Level, outcome.Fault, outcome.CorrectTapSeconds.ToArray());
    }

    /// <summary>The outcome of a feed once its game has run to the replay's end.</summary>
    public static ReplayOutcome Outcome(ReplayFeed feed)
    {
        var replay = feed.Replay;
        string? fault = feed.Fault;
        if (fault == null && !feed.Ended) fault = "the replay ends before the challenge does";
        else if (fault == null && feed.EndedAt != replay.EndFrame) fault = "the challenge does not end where the replay says";
        else if (fault == null && feed.Replay.Events.Count > 0 && feed.Replay.Events[^1].Frame > feed.EndedAt)
            fault = "the replay has inputs after the challenge's end";
        return new ReplayOutcome(feed.Score, replay.Level, fault, feed.CorrectTapSeconds);
    }
}
