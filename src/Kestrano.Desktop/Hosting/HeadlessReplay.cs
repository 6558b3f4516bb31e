using Kestrano.Desktop.Cli;
using Kestrano.Game;
using Kestrano.Game.Replays;

namespace Kestrano.Desktop.Hosting;

/// <summary><c>--replay FILE</c>: reads a recorded challenge and plays it back, headless or in the window.</summary>
internal static class HeadlessReplay
{
    /// <summary>Reads the file, refusing one larger than a replay can be before reading it.</summary>
    public static Replay? Load(string path, TextWriter error)
    {
        string reason;
        try
        {
            var info = new FileInfo(path);
            if (info.Length > ReplayLimits.MaxBytes) reason = $"the replay is larger than {ReplayLimits.MaxBytes} bytes";
            else if (ReplayFormat.TryRead(File.ReadAllBytes(path), out var replay, out reason))
            {
                if (ReplayPlayback.Unplayable(replay!) is not { } other) return replay;
                reason = other;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            reason = $"it cannot be read: {e.Message}";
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
