using System.Diagnostics;
using System.Globalization;

namespace Kestrano.Desktop.Window;

/// <summary>
/// How long the game took to show its first frame. The launcher may pass its own start instant (Unix time in
/// milliseconds, in <see cref="LaunchedAtVariable"/>), which also counts the time before this process existed;
/// otherwise the process's start time is the origin.
/// </summary>
internal static class StartupClock
{
    public const string LaunchedAtVariable = "KESTRANO_LAUNCHED_AT_MS";

    public static string Report()
    {
        var now = DateTimeOffset.UtcNow;
        if (long.TryParse(Environment.GetEnvironmentVariable(LaunchedAtVariable), NumberStyles.Integer, CultureInfo.InvariantCulture, out long launchedMs))
        {
            double ms = now.ToUnixTimeMilliseconds() - launchedMs;
            return string.Create(CultureInfo.InvariantCulture, $"kestrano: first frame {ms:0} ms after launch");
        }
        using var self = Process.GetCurrentProcess();
        double fromStart = (now - self.StartTime.ToUniversalTime()).TotalMilliseconds;
        return string.Create(CultureInfo.InvariantCulture, $"kestrano: first frame {fromStart:0} ms after process start");
    }
}
