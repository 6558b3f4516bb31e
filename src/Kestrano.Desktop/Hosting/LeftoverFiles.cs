using System.Diagnostics;
using System.Globalization;
using Kestrano.Ranking;
using Kestrano.Runtime;

namespace Kestrano.Desktop.Hosting;

/// <summary>
/// Removes at start what a kill in the middle of a write left in the data folder: the installation key's
/// temporary files and the half-written screenshots (".image.PID.partial.png"). A screenshot still being written
/// by another running copy of the game is left alone: its name carries the writer's process id.
/// </summary>
public static class LeftoverFiles
{
    private const string PartialScreenshots = ".image.*.partial.png";

    public static void Remove(string dataDir, ILog log)
    {
        ArgumentNullException.ThrowIfNull(log);
        try
        {
            if (!Directory.Exists(dataDir)) return;
            InstallationKeyFile.RemoveOrphans(dataDir);
            foreach (var partial in Directory.EnumerateFiles(dataDir, PartialScreenshots))
                if (!WriterRunning(Path.GetFileName(partial))) File.Delete(partial);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Nothing depends on these files being gone; the next start tries again.
            log.Warn($"Leftover temporary files in {dataDir} could not be removed: {e.Message}");
        }
    }

    private static bool WriterRunning(string fileName)
    {
        var parts = fileName.Split('.');
        // "", "image", PID, "partial", "png"
        if (parts.Length != 5 || !int.TryParse(parts[2], NumberStyles.None, CultureInfo.InvariantCulture, out var pid)) return false;
        if (pid == Environment.ProcessId) return false;
        try
        {
            using var process = Process.GetProcessById(pid);
            return !process.HasExited;
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException)
        {
            return false;
        }
    }
}
