using System.Globalization;

namespace Kestrano.Reliability.Tests;

/// <summary>
/// How much each long test does. The defaults fit a CI run of a few minutes; the environment variables turn them
/// up to the full figures (or down, on a slow machine).
/// </summary>
public static class Knobs
{
    /// <summary>SIGKILLs of the game while it writes records; each costs a game start and most of a challenge.</summary>
    public static int CrashInjections => Int("KESTRANO_REL_CRASHES", 200);

    /// <summary>Game processes killed at once, each on a data folder of its own.</summary>
    public static int CrashWorkers => Int("KESTRANO_REL_CRASH_WORKERS", Math.Clamp(Environment.ProcessorCount / 2, 1, 8));

    /// <summary>Scene reloads in one process (full figure 1000).</summary>
    public static int Retries => Int("KESTRANO_REL_RETRIES", 1000);

    /// <summary>Minutes of simulated play (full figure 60).</summary>
    public static double PlayMinutes => Double("KESTRANO_REL_PLAY_MINUTES", 15);

    /// <summary>Generated requests per endpoint in the server fuzz.</summary>
    public static int FuzzRequests => Int("KESTRANO_REL_FUZZ", 1000);

    /// <summary>Parallel submissions of one name in the concurrency tests.</summary>
    public static int ParallelSubmissions => Int("KESTRANO_REL_PARALLEL", 300);

    private static int Int(string name, int fallback) =>
        int.TryParse(Environment.GetEnvironmentVariable(name), NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) && v > 0 ? v : fallback;

    private static double Double(string name, double fallback) =>
        double.TryParse(Environment.GetEnvironmentVariable(name), NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && v > 0 ? v : fallback;
}
