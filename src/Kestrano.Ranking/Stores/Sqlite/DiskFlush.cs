using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Kestrano.Ranking;

/// <summary>Forces what was written to a file onto the disk.</summary>
internal static class DiskFlush
{
    /// <summary>
    /// On Linux fdatasync, as SQLite itself uses: it skips the file's times, which fsync writes through the
    /// file system's journal at about twice the cost. Elsewhere the runtime's own full flush.
    /// </summary>
    public static void Flush(FileStream file)
    {
        if (!OperatingSystem.IsLinux())
        {
            file.Flush(flushToDisk: true);
            return;
        }
        if (FlushData(file.SafeFileHandle) != 0)
            throw new IOException($"Flushing the ranking log to the disk failed (error {Marshal.GetLastPInvokeError()}).");
    }

    [DllImport("libc", EntryPoint = "fdatasync", SetLastError = true)]
    private static extern int FlushData(SafeFileHandle file);
}
