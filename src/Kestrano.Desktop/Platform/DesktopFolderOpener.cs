/*
 * Compares a requested folder with the one fixed at construction and starts the platform's file
 * manager only when they match. Both paths go through Normalize, so the comparison is between full
 * paths of the same form. A refusal, a missing folder or a failed start is logged and returned as
 * false.
 */
using System.Diagnostics;
using Kestrano.Game.Platform;
using Kestrano.Runtime;

namespace Kestrano.Desktop.Platform;

/// <summary>
/// Shows the game's data folder in the system's file manager. It opens that one folder and nothing else, and
/// hands it over as an argument, never through a shell.
/// </summary>
public sealed class DesktopFolderOpener : IFolderOpener
{
    private readonly string _allowed;
    private readonly ILog _log;

    public DesktopFolderOpener(string dataFolder, ILog log)
    {
        _allowed = Normalize(dataFolder);
        _log = log;
    }

    public bool OpenFolder(string folderPath)
    {
        string folder;
        // A null or empty path makes GetFullPath throw an ArgumentException, so it ends here as a
        // refusal.
        try { folder = Normalize(folderPath); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            _log.Warn($"Refused to open the folder '{folderPath}': {e.Message}");
            return false;
        }
        if (!string.Equals(folder, _allowed, OperatingSystem.IsWindows() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal))
        {
            _log.Warn($"Refused to open '{folder}': only the game's data folder is opened.");
            return false;
        }
        if (!Directory.Exists(folder))
        {
            _log.Warn($"The folder {folder} does not exist.");
            return false;
        }
        var psi = new ProcessStartInfo(OperatingSystem.IsWindows() ? "explorer.exe" : OperatingSystem.IsMacOS() ? "open" : "xdg-open")
        {
            UseShellExecute = false,
        };
        psi.ArgumentList.Add(folder);
        try
        {
            using var p = Process.Start(psi);
            // True means that a process was started, not that the folder was shown: its exit code
            // is not awaited.
            return p != null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            _log.Error($"Could not open the folder {folder}.", e);
            return false;
        }
    }

    /// <summary>
    /// Makes spellings of one folder equal: /data/game/ and /data/x/../game both become /data/game.
    /// Relative paths resolve against the current directory.
    /// </summary>
    private static string Normalize(string path) => Path.TrimEndingDirectorySeparator(Path.GetFullPath(path));
}
