using System.Security.Cryptography;
using System.Text;

namespace Kestrano.Ranking;

/// <summary>
/// Keeps the installation key in the data folder, readable and writable only by the user, in two files each
/// written atomically: <see cref="FileName"/> holds the token alone, as it always has (so an older game still
/// reads it), and <see cref="CopyFileName"/> holds the token with a checksum. One damaged file is restored from
/// the other; a file that cannot be read as a key is kept aside under a new name, never deleted. Only when both
/// are lost is a new key made, and the caller is told, since the records made under the old key can then no
/// longer be changed.
/// </summary>
public static class InstallationKeyFile
{
    public const string FileName = "installation.key";
    public const string CopyFileName = "installation.key.copy";

    private const UnixFileMode OwnerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;
    private const int MaxFileBytes = 1024;
    private const int ChecksumBytes = 16;
    private const string TempPattern = FileName + ".*.tmp";
    private static readonly TimeSpan LockWait = TimeSpan.FromSeconds(10);

    public static InstallationKey LoadOrCreate(string dataDir) => Load(dataDir).Key;

    /// <param name="time">The clock of the wait for another copy's lock (the system's unless a test holds it).</param>
    public static InstallationKeyLoad Load(string dataDir, TimeProvider? time = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(dataDir);
        Directory.CreateDirectory(dataDir);
        var path = Path.Combine(dataDir, FileName);
        var copyPath = Path.Combine(dataDir, CopyFileName);

        // Two copies of the game starting at once must not each make a key of their own.
        using var guard = AcquireLock(path + ".lock", LockWait, time ?? TimeProvider.System)!;
        RemoveTemporaryFiles(dataDir);
        bool hadPrimary = Path.Exists(path), hadCopy = Path.Exists(copyPath);
        var primary = hadPrimary ? TryRead(path, checksummed: false) : null;
        var copy = hadCopy ? TryRead(copyPath, checksummed: true) : null;

        if (primary != null && copy != null && primary.Equals(copy))
        {
            RestrictToOwner(path);
            RestrictToOwner(copyPath);
            return new(primary, false);
        }
        // The copy's checksum vouches for it; the bare token of the main file may be a damaged one that still parses.
        var kept = copy ?? primary;
        if (kept != null)
        {
            if (kept != primary) Replace(path, hadPrimary, kept, checksummed: false);
            if (kept != copy) Replace(copyPath, hadCopy, kept, checksummed: true);
            return new(kept, false);
        }

        var key = InstallationKey.Create();
        Replace(path, hadPrimary, key, checksummed: false);
        Replace(copyPath, hadCopy, key, checksummed: true);
        return new(key, hadPrimary || hadCopy);
    }

    /// <summary>
    /// Removes the temporary files a write killed half-way left behind. Skipped while another copy of the game
    /// holds the key's lock, since its temporary file may be one being written now.
    /// </summary>
    public static void RemoveOrphans(string dataDir)
    {
        ArgumentException.ThrowIfNullOrEmpty(dataDir);
        // Most starts find nothing, and then neither the lock nor its side file is needed.
        if (!Directory.Exists(dataDir) || !Directory.EnumerateFiles(dataDir, TempPattern).Any()) return;
        using var guard = AcquireLock(Path.Combine(dataDir, FileName + ".lock"), TimeSpan.Zero, TimeProvider.System);
        if (guard != null) RemoveTemporaryFiles(dataDir);
    }

    private static void RemoveTemporaryFiles(string dataDir)
    {
        foreach (var orphan in Directory.EnumerateFiles(dataDir, TempPattern))
        {
            try { File.Delete(orphan); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { /* tried again at the next start */ }
        }
    }

    /// <summary>
    /// An exclusive lock on a small side file; on Unix an exclusive FileStream holds an advisory lock that
    /// other processes and other streams of this one respect. The side file stays, so no one locks a deleted file.
    /// Null when the lock is held by someone else and <paramref name="wait"/> is zero; an <see cref="IOException"/>
    /// when it is still held after <paramref name="wait"/> of <paramref name="time"/>.
    /// </summary>
    private static FileStream? AcquireLock(string lockPath, TimeSpan wait, TimeProvider time)
    {
        var options = new FileStreamOptions { Mode = FileMode.OpenOrCreate, Access = FileAccess.ReadWrite, Share = FileShare.None };
        if (!OperatingSystem.IsWindows())
            options.UnixCreateMode = OwnerOnly;
        var deadline = time.GetUtcNow() + wait;
        while (true)
        {
            try
            {
                return new FileStream(lockPath, options);
            }
            catch (IOException) when (time.GetUtcNow() < deadline)
            {
                Thread.Sleep(10);
            }
            catch (IOException) when (wait == TimeSpan.Zero)
            {
                return null;
            }
        }
    }

    /// <summary>The key a file holds, or null. Only a regular file of a sane size is read.</summary>
    private static InstallationKey? TryRead(string path, bool checksummed)
    {
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists || info.LinkTarget != null || info.Length is 0 or > MaxFileBytes)
                return null;
            var lines = Encoding.ASCII.GetString(File.ReadAllBytes(path)).Split('\n', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries);
            if (lines.Length != (checksummed ? 2 : 1) || !InstallationKey.TryParseToken(lines[0], out var key) || key is null)
                return null;
            if (checksummed && !CryptographicOperations.FixedTimeEquals(Encoding.ASCII.GetBytes(lines[1]), Encoding.ASCII.GetBytes(Checksum(lines[0]))))
                return null;
            return key;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    private static string Checksum(string token) =>
        Convert.ToHexStringLower(SHA256.HashData(Encoding.ASCII.GetBytes(token)).AsSpan(0, ChecksumBytes));

    /// <summary>Writes the key in place of what <paramref name="path"/> held, keeping any damaged file aside first.</summary>
    private static void Replace(string path, bool existed, InstallationKey key, bool checksummed)
    {
        if (existed)
            SetAside(path);
        var token = key.ToBearerToken();
        Write(path, checksummed ? $"{token}\n{Checksum(token)}\n" : token + "\n");
    }

    private static void SetAside(string path)
    {
        if (!Path.Exists(path))
            return;
        var stamp = DateTime.UtcNow.ToString("yyyyMMddHHmmss", System.Globalization.CultureInfo.InvariantCulture);
        var aside = $"{path}.corrupt-{stamp}";
        for (var n = 1; Path.Exists(aside); n++)
            aside = $"{path}.corrupt-{stamp}-{n}";
        if (Directory.Exists(path))
            Directory.Move(path, aside);
        else
            File.Move(path, aside);
    }

    /// <summary>Writes a temporary file with owner-only rights and moves it into place, so no one reads half a key.</summary>
    private static void Write(string path, string content)
    {
        var temp = $"{path}.{Guid.NewGuid():N}.tmp";
        var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write, Share = FileShare.None };
        if (!OperatingSystem.IsWindows())
            options.UnixCreateMode = OwnerOnly;
        try
        {
            using (var stream = new FileStream(temp, options))
            {
                stream.Write(Encoding.ASCII.GetBytes(content));
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
        }
        finally
        {
            if (File.Exists(temp))
                File.Delete(temp);
        }
    }

    private static void RestrictToOwner(string path)
    {
        if (OperatingSystem.IsWindows())
            return;
        if ((File.GetUnixFileMode(path) & ~OwnerOnly) != 0)
            File.SetUnixFileMode(path, OwnerOnly);
    }
}
