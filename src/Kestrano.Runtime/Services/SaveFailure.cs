namespace Kestrano.Runtime;

/// <summary>Why a write of the saved records did not reach the disk, as far as the system tells.</summary>
public enum SaveFailureKind
{
    /// <summary>The folder or file cannot be written: read-only, or no permission.</summary>
    ReadOnly,

    /// <summary>The disk (or the user's quota) is full.</summary>
    DiskFull,

    /// <summary>Any other error of the file system.</summary>
    Other,
}

/// <summary>A failed write of the saved records: which folder, and why.</summary>
public sealed record SaveFailure(string Folder, SaveFailureKind Kind, string Message)
{
    private const int UnixNoSpace = 28, UnixReadOnlyFs = 30, LinuxQuota = 122, MacQuota = 69;
    private const int WinWriteProtect = 19, WinHandleDiskFull = 39, WinDiskFull = 112;

    /// <summary>Sorts an exception of a write into the three kinds a player can act on.</summary>
    public static SaveFailureKind KindOf(Exception e)
    {
        if (e is UnauthorizedAccessException) return SaveFailureKind.ReadOnly;
        if (e is not IOException) return SaveFailureKind.Other;
        int code = e.HResult;
        if (OperatingSystem.IsWindows())
        {
            // Win32 errors reach .NET as HRESULTs of the Win32 facility.
            if ((code & unchecked((int)0xFFFF0000)) == unchecked((int)0x80070000)) code &= 0xFFFF;
            return code switch
            {
                WinDiskFull or WinHandleDiskFull => SaveFailureKind.DiskFull,
                WinWriteProtect => SaveFailureKind.ReadOnly,
                _ => SaveFailureKind.Other,
            };
        }
        // On Unix an IOException carries the raw errno.
        if (code == UnixNoSpace || (OperatingSystem.IsLinux() && code == LinuxQuota) || (OperatingSystem.IsMacOS() && code == MacQuota))
            return SaveFailureKind.DiskFull;
        return code == UnixReadOnlyFs ? SaveFailureKind.ReadOnly : SaveFailureKind.Other;
    }
}

/// <summary>A store that tells when its records could not be saved, once per run of failures.</summary>
public interface ISaveFailureSource
{
    /// <summary>Raised on the thread that wrote, at the first failed write after a good one (or after the start).</summary>
    event Action<SaveFailure>? SaveFailed;
}
