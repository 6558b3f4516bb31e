using Kestrano.Desktop.Cli;
using Kestrano.Game;
using Kestrano.Game.Replays;

namespace Kestrano.Desktop.Hosting;

/// <summary><c>--replay FILE</c>: reads a recorded challenge and plays it back, headless or in the window.</summary>
internal static class HeadlessReplay
{
    /// <summary>Reads the file, never past what a replay can be, and only a regular file (never a pipe or a device).</summary>
    public static Replay? Load(string path, TextWriter error)
    {
        if (BoundedFile.Read(path, ReplayLimits.MaxBytes, out var reason) is { } bytes && ReplayFormat.TryRead(bytes, out var replay, out reason))
        {
            if (ReplayPlayback.Unplayable(replay!) is not { } other) return replay;
            reason = other;
        }
        error.WriteLine($"kestrano: the replay {path} is refused: {reason}.");
        return null;
    }

    public static int Run(LaunchOptions options, TextWriter output, TextWriter error)
    {
        var replay = Load(options.ReplayPath!, error);
        if (replay == null) return 1;
        return Tell(ReplayPlayback.Run(replay), output, error);
    }

    /// <summary>Prints the score reached (0 when the replay played to its end), or why it went off its course (1).</summary>
    public static int Tell(ReplayOutcome outcome, TextWriter output, TextWriter error)
    {
        if (!outcome.Valid)
        {
            error.WriteLine($"kestrano: the replay does not play back: {outcome.Fault}.");
            return 1;
        }
        output.WriteLine($"score {outcome.Score} (level {outcome.Level})");
        output.Flush();
        return 0;
    }
}
