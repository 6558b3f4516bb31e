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

    public static InstallationKey LoadOrCreate(string dataDir)
    {
        ArgumentException.ThrowIfNullOrEmpty(dataDir);
        Directory.CreateDirectory(dataDir);
        var path = Path.Combine(dataDir, FileName);

        // Two rounds: a second process may create the file between our read and our write.
        for (var attempt = 0; attempt < 2; attempt++)
        {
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
            if (TryCreate(path, key))
                return key;
        }

        throw new IOException("The installation key file could not be created.");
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

    /// <summary>Writes a temporary file with owner-only rights, then moves it into place unless one exists.</summary>
    private static bool TryCreate(string path, InstallationKey key)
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
            try
            {
                File.Move(temp, path, overwrite: false);
                return true;
            }
            catch (IOException) when (File.Exists(path))
            {
                return false;
            }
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
