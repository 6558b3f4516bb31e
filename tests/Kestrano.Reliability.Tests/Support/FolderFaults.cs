using System.Diagnostics;

namespace Kestrano.Reliability.Tests;

/// <summary>
/// Folders that refuse writes. As root (who ignores permission bits) with a working <c>mount</c>, the faults are
/// real: a read-only bind mount, and a small tmpfs filled to the last block. Otherwise a read-only folder is made
/// with permission bits and a full disk is injected by pointing the store's temporary file at <c>/dev/full</c>,
/// whose writes fail with ENOSPC.
/// </summary>
public static class FolderFaults
{
    private static readonly Lazy<bool> Mountable = new(ProbeMount);

    public static bool CanMount => Mountable.Value;

    /// <summary>Null when this machine can make a read-only folder; otherwise why not.</summary>
    public static string? ReadOnlyUnavailable =>
        !OperatingSystem.IsLinux() ? "needs Linux"
        : CanMount || !Environment.IsPrivilegedProcess ? null
        : "root without a working mount cannot be kept from writing";

    public static string? FullDiskUnavailable => OperatingSystem.IsLinux() ? null : "needs Linux (/dev/full or tmpfs)";

    /// <summary>Makes <paramref name="dir"/> read-only until disposed.</summary>
    public static IDisposable ReadOnly(string dir)
    {
        if (CanMount)
        {
            Run("mount", "--bind", dir, dir);
            Run("mount", "-o", "remount,bind,ro", dir, dir);
            return new Undo(() => Run("umount", "-l", dir));
        }
        var entries = Directory.GetFileSystemEntries(dir).Prepend(dir).ToList();
        foreach (var e in entries)
            File.SetUnixFileMode(e, File.GetUnixFileMode(e) & ~(UnixFileMode.UserWrite | UnixFileMode.GroupWrite | UnixFileMode.OtherWrite));
        return new Undo(() =>
        {
            foreach (var e in entries.Where(p => Path.Exists(p)))
                File.SetUnixFileMode(e, File.GetUnixFileMode(e) | UnixFileMode.UserWrite);
        });
    }

    /// <summary>
    /// Puts <paramref name="dir"/> (empty) on a disk with no free block, leaving <paramref name="seed"/> written on it
    /// first. <see cref="FullDisk.Free"/> gives the space back.
    /// </summary>
    public static FullDisk Full(string dir, Action<string> seed) => CanMount ? FullDisk.OnTmpfs(dir, seed) : FullDisk.ByInjection(dir, seed);

    public static void Run(string file, params string[] args)
    {
        var start = new ProcessStartInfo(file) { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in args) start.ArgumentList.Add(a);
        using var p = Process.Start(start)!;
        var err = p.StandardError.ReadToEnd();
        p.WaitForExit();
        if (p.ExitCode != 0) throw new InvalidOperationException($"{file} {string.Join(' ', args)} failed: {err}");
    }

    private static bool ProbeMount()
    {
        if (!OperatingSystem.IsLinux() || !Environment.IsPrivilegedProcess) return false;
        var probe = Directory.CreateTempSubdirectory("kestrano-mount-probe-").FullName;
        try
        {
            Run("mount", "-t", "tmpfs", "-o", "size=16k", "tmpfs", probe);
            Run("umount", probe);
            return true;
        }
        catch (Exception e) when (e is InvalidOperationException or System.ComponentModel.Win32Exception)
        {
            return false;
        }
        finally
        {
            try { Directory.Delete(probe); } catch (IOException) { }
        }
    }

    private sealed class Undo(Action undo) : IDisposable
    {
        private Action? _undo = undo;

        public void Dispose()
        {
            var u = Interlocked.Exchange(ref _undo, null);
            u?.Invoke();
        }
    }
}

/// <summary>A data folder on a full disk.</summary>
public sealed class FullDisk : IDisposable
{
    private readonly string _dir;
    private readonly bool _mounted;
    private string? _filler;

    private FullDisk(string dir, bool mounted, string how)
    {
        _dir = dir;
        _mounted = mounted;
        How = how;
    }

    /// <summary>How the disk was made full, for the test's report.</summary>
    public string How { get; }

    public static FullDisk OnTmpfs(string dir, Action<string> seed)
    {
        FolderFaults.Run("mount", "-t", "tmpfs", "-o", "size=1m,nr_inodes=64", "tmpfs", dir);
        var disk = new FullDisk(dir, mounted: true, "a 1 MiB tmpfs filled to its last block");
        try
        {
            seed(dir);
            disk._filler = Path.Combine(dir, "filler");
            using var fill = new FileStream(disk._filler, FileMode.Create, FileAccess.Write, FileShare.None, 1);
            var block = new byte[4096];
            try
            {
                for (int i = 0; i < 1024; i++) { fill.Write(block); fill.Flush(); }
                throw new InvalidOperationException("the tmpfs did not fill up");
            }
            catch (IOException)
            {
                // ENOSPC: the disk is full, which is the point.
            }
        }
        catch
        {
            disk.Dispose();
            throw;
        }
        return disk;
    }

    public static FullDisk ByInjection(string dir, Action<string> seed)
    {
        seed(dir);
        var disk = new FullDisk(dir, mounted: false, "the store's temporary file pointed at /dev/full (ENOSPC on write)");
        disk._filler = Path.Combine(dir, "records.json.tmp");
        File.CreateSymbolicLink(disk._filler, "/dev/full");
        return disk;
    }

    /// <summary>Gives the space back (the injected fault is used up by the store's first failing write anyway).</summary>
    public void Free()
    {
        if (_filler != null) File.Delete(_filler);
        _filler = null;
    }

    public void Dispose()
    {
        if (_mounted)
        {
            try { FolderFaults.Run("umount", "-l", _dir); }
            catch (InvalidOperationException) { /* already gone */ }
        }
    }
}
