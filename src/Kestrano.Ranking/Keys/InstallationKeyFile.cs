using System.Text;

namespace Kestrano.Ranking;

/// <summary>
/// Keeps the installation key in a file of its own in the data folder, readable and writable only by the
/// user. The key is made on first use; a file that cannot be read as a key is kept aside under a new name
/// (never deleted) and a new key is made, since a lost key only costs the ability to change old records.
/// </summary>
public static class InstallationKeyFile
{
    public const string FileName = "installation.key";

    private const UnixFileMode OwnerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;
    private const int MaxFileBytes = 1024;
    private static readonly TimeSpan LockWait = TimeSpan.FromSeconds(10);

    public static InstallationKey LoadOrCreate(string dataDir)
    {
        ArgumentException.ThrowIfNullOrEmpty(dataDir);
        Directory.CreateDirectory(dataDir);
        var path = Path.Combine(dataDir, FileName);

        // Two copies of the game starting at once must not each make a key of their own.
        using var guard = AcquireLock(path + ".lock");
        if (File.Exists(path))
        {
            if (TryRead(path, out var existing))
            {
                RestrictToOwner(path);
                return existing;
            }
            SetAside(path);
        }

        var key = InstallationKey.Create();
        Write(path, key);
        return key;
    }

    /// <summary>
    /// An exclusive lock on a small side file; on Unix an exclusive FileStream holds an advisory lock that
    /// other processes and other streams of this one respect. The side file stays, so no one locks a deleted file.
    /// </summary>
    private static FileStream AcquireLock(string lockPath)
    {
        var options = new FileStreamOptions { Mode = FileMode.OpenOrCreate, Access = FileAccess.ReadWrite, Share = FileShare.None };
        if (!OperatingSystem.IsWindows())
            options.UnixCreateMode = OwnerOnly;
        var deadline = DateTime.UtcNow + LockWait;
        while (true)
        {
            try
            {
                return new FileStream(lockPath, options);
            }
            catch (IOException) when (DateTime.UtcNow < deadline)
            {
                Thread.Sleep(10);
            }
        }
    }

    private static bool TryRead(string path, out InstallationKey key)
    {
        key = null!;
        var info = new FileInfo(path);
        if (info.Length > MaxFileBytes)
            return false;
        var text = Encoding.ASCII.GetString(File.ReadAllBytes(path)).Trim();
        if (!InstallationKey.TryParseToken(text, out var parsed) || parsed is null)
            return false;
        key = parsed;
        return true;
    }

    private static void SetAside(string path)
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMddHHmmss", System.Globalization.CultureInfo.InvariantCulture);
        var aside = $"{path}.corrupt-{stamp}";
        for (var n = 1; File.Exists(aside); n++)
            aside = $"{path}.corrupt-{stamp}-{n}";
        File.Move(path, aside);
    }

    /// <summary>Writes a temporary file with owner-only rights and moves it into place, so no one reads half a key.</summary>
    private static void Write(string path, InstallationKey key)
    {
        var temp = $"{path}.{Guid.NewGuid():N}.tmp";
        var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write, Share = FileShare.None };
        if (!OperatingSystem.IsWindows())
            options.UnixCreateMode = OwnerOnly;
        try
        {
            using (var stream = new FileStream(temp, options))
            {
                stream.Write(Encoding.ASCII.GetBytes(key.ToBearerToken() + "\n"));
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
