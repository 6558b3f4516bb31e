using System.Runtime.InteropServices;
using Kestrano.Desktop.Stats;
using Kestrano.Ranking;

namespace Kestrano.Desktop.Hosting;

/// <summary>
/// The files the game keeps in its data folder: the records, the statistics, the local ranking and the key, the
/// screenshot, the replays, and what each leaves beside it (logs, temporary and set-aside copies). Nothing the
/// player asks the game to write (an export) may land on one of them, whichever path leads there.
/// </summary>
public static partial class KeptFiles
{
    // The share's screenshot, "image.png" (the game's own name for it), and its partial copies.
    private const string ScreenshotPrefix = "image.";

    // Each file and whatever is named after it: "stats.db-wal", "records.json.damaged-…", "installation.key.copy",
    // and the screenshot's partial copies (".image.PID.partial.png").
    private static readonly string[] Prefixes =
    [
        GameSession.RecordsFileName, SqliteStatsStore.FileName, StatsFileCheck.FallbackFileName, SqliteRankingStore.DefaultFileName,
        InstallationKeyFile.FileName, ScreenshotPrefix,
    ];

    /// <summary>Whether <paramref name="path"/>, once every link on its way is followed, names a file the game keeps in <paramref name="dataDir"/>.</summary>
    public static bool Holds(string dataDir, string path)
    {
        var folder = RealPath(Path.GetFullPath(dataDir));
        var full = Path.GetFullPath(path);
        var parent = Path.GetDirectoryName(full);
        var name = Path.GetFileName(full);
        if (parent == null || name.Length == 0) return false;
        var dir = RealPath(parent);
        var comparison = OperatingSystem.IsLinux() ? StringComparison.Ordinal : StringComparison.OrdinalIgnoreCase;
        // Anywhere in the replays' folder, or one of the files of the folder itself or a name made from one.
        var replays = Path.Combine(folder, ReplayFolder.FolderName);
        if (string.Equals(dir, replays, comparison) || dir.StartsWith(replays + Path.DirectorySeparatorChar, comparison)) return true;
        if (!string.Equals(dir, folder, comparison)) return false;
        if (string.Equals(name, ReplayFolder.FolderName, comparison)) return true;
        var bare = name.TrimStart('.');
        return Prefixes.Any(p => bare.StartsWith(p, comparison));
    }

    /// <summary>The path with every link resolved, as far as it exists; the rest is kept as written.</summary>
    private static string RealPath(string full)
    {
        if (OperatingSystem.IsWindows())
        {
            try
            {
                var info = new DirectoryInfo(full);
                return info.ResolveLinkTarget(returnFinalTarget: true)?.FullName ?? info.FullName;
            }
            catch (IOException) { return full; }
        }
        // Up to the deepest part that exists; what does not exist yet cannot be a link.
        var rest = new Stack<string>();
        var existing = full;
        while (!Path.Exists(existing) && Path.GetDirectoryName(existing) is { } up)
        {
            rest.Push(Path.GetFileName(existing));
            existing = up;
        }
        var real = Resolve(existing) ?? existing;
        while (rest.Count > 0) real = Path.Combine(real, rest.Pop());
        return Path.TrimEndingDirectorySeparator(real);
    }

    private static string? Resolve(string path)
    {
        bool mac = OperatingSystem.IsMacOS();
        var p = mac ? RealPathMac(path, IntPtr.Zero) : RealPathLinux(path, IntPtr.Zero);
        if (p == IntPtr.Zero) return null;
        try { return Marshal.PtrToStringUTF8(p); }
        finally
        {
            if (mac) FreeMac(p);
            else FreeLinux(p);
        }
    }

    [LibraryImport("libc.so.6", EntryPoint = "realpath", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr RealPathLinux(string path, IntPtr resolved);

    [LibraryImport("libc.so.6", EntryPoint = "free")]
    private static partial void FreeLinux(IntPtr p);

    [LibraryImport("libSystem.dylib", EntryPoint = "realpath", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr RealPathMac(string path, IntPtr resolved);

    [LibraryImport("libSystem.dylib", EntryPoint = "free")]
    private static partial void FreeMac(IntPtr p);
}
