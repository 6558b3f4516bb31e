/*
 * Computes the data folder's path: Default gathers the running system, the environment and the
 * user's folders, and Resolve turns them into a path from its arguments alone, without creating
 * the folder.
 */
namespace Kestrano.Desktop.Hosting;

/// <summary>The per-user folder where the game keeps what it persists, as each operating system expects it.</summary>
public static class DataFolder
{
    public static string Default() => Resolve(Current(), Environment.GetEnvironmentVariable,
        Environment.GetFolderPath(Environment.SpecialFolder.UserProfile),
        Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData));

    /// <summary>
    /// Any system that is neither Windows nor macOS counts as Linux and gets the XDG layout.
    /// </summary>
    public static OperatingSystemKind Current() =>
        OperatingSystem.IsWindows() ? OperatingSystemKind.Windows
        : OperatingSystem.IsMacOS() ? OperatingSystemKind.MacOS
        : OperatingSystemKind.Linux;

    public static string Resolve(OperatingSystemKind os, Func<string, string?> environment, string home, string appData)
    {
        switch (os)
        {
            case OperatingSystemKind.Windows:
                // An empty appData would make the combined path relative to the working directory,
                // so the roaming folder is rebuilt from home.
                return Path.Combine(appData.Length > 0 ? appData : Path.Combine(home, "AppData", "Roaming"), "Kestrano");
            case OperatingSystemKind.MacOS:
                return Path.Combine(home, "Library", "Application Support", "Kestrano");
            default:
                // The XDG rules ignore a relative XDG_DATA_HOME.
                var xdg = environment("XDG_DATA_HOME");
                // With /data the result is /data/kestrano; unset, empty or relative values give
                // .local/share/kestrano under home.
                return !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)
                    ? Path.Combine(xdg, "kestrano")
                    : Path.Combine(home, ".local", "share", "kestrano");
        }
    }
}
