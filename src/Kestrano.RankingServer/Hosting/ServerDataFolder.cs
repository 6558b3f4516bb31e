namespace Kestrano.RankingServer;

/// <summary>
/// Where the server keeps its SQLite ranking when told nothing: the game's own data folder, spelt as the game
/// spells it. Versions before kept it in "Kestrano" under the local application data; a ranking found there,
/// with none at the new place, is used where it is, so nothing moves behind the operator's back.
/// </summary>
internal static class ServerDataFolder
{
    public const string FileName = "ranking-server.db";

    public static string DefaultDatabase() =>
        Resolve(Environment.GetEnvironmentVariable, Environment.GetFolderPath(Environment.SpecialFolder.UserProfile, Environment.SpecialFolderOption.DoNotVerify),
            Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify), File.Exists);

    /// <summary>The new place, unless only the old one holds a ranking.</summary>
    internal static string Resolve(Func<string, string?> environment, string home, string localAppData, Func<string, bool> exists)
    {
        var current = Path.Combine(Folder(environment, home, localAppData), FileName);
        var old = Path.Combine(localAppData, "Kestrano", FileName);
        return !exists(current) && exists(old) ? old : current;
    }

    private static string Folder(Func<string, string?> environment, string home, string localAppData)
    {
        if (OperatingSystem.IsWindows())
            return Path.Combine(localAppData, "Kestrano");
        if (OperatingSystem.IsMacOS())
            return Path.Combine(home, "Library", "Application Support", "Kestrano");
        // The XDG rules ignore a relative XDG_DATA_HOME.
        var xdg = environment("XDG_DATA_HOME");
        return !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)
            ? Path.Combine(xdg, "kestrano")
            : Path.Combine(home, ".local", "share", "kestrano");
    }
}
