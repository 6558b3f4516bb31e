using Kestrano.Runtime;

namespace Kestrano.Desktop.Window;

/// <summary>
/// The window's settings file in the user's configuration folder: <c>$XDG_CONFIG_HOME/kestrano/window.json</c>
/// (or <c>~/.config/kestrano</c>) on Linux, <c>%APPDATA%\Kestrano</c> on Windows and
/// <c>~/Library/Preferences/Kestrano</c> on macOS. A missing file is a first run; a damaged one is ignored with
/// one line in the log. Written whole to a side file and moved over, so a crash never leaves half a file.
/// </summary>
public static class WindowPlacementFile
{
    public const string FileName = "window.json";

    public static string? DefaultPath() =>
        PathFor(OperatingSystem.IsWindows() ? "windows" : OperatingSystem.IsMacOS() ? "macos" : "unix",
            Environment.GetEnvironmentVariable, Environment.GetFolderPath(Environment.SpecialFolder.UserProfile),
            Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData));

    /// <summary>The file for a system ("windows", "macos" or "unix"); null when the user has no home to keep it in.</summary>
    public static string? PathFor(string system, Func<string, string?> environment, string? home, string? appData)
    {
        switch (system)
        {
            case "windows":
                return string.IsNullOrEmpty(appData) ? null : Path.Combine(appData, "Kestrano", FileName);
            case "macos":
                return string.IsNullOrEmpty(home) ? null : Path.Combine(home, "Library", "Preferences", "Kestrano", FileName);
            default:
                var xdg = environment("XDG_CONFIG_HOME");
                // XDG base directories say a relative XDG_CONFIG_HOME is to be ignored.
                if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, "kestrano", FileName);
                return string.IsNullOrEmpty(home) ? null : Path.Combine(home, ".config", "kestrano", FileName);
        }
    }

    public static WindowPlacement? Load(string path, ILog log)
    {
        string text;
        if (!File.Exists(path) && !Directory.Exists(path)) return null;
        if (Hosting.BoundedFile.Read(path, 64 * 1024, out var reason) is not { } bytes)
        {
            log.Warn(reason.StartsWith("it is larger", StringComparison.Ordinal)
                ? $"The window settings {path} are too large to be ours and were ignored."
                : $"The window settings {path} cannot be read and were ignored ({reason}).");
            return null;
        }
        using (var reader = new StreamReader(new MemoryStream(bytes), System.Text.Encoding.UTF8)) text = reader.ReadToEnd();
        var placement = WindowPlacement.Parse(text, out var problem);
        if (placement == null) log.Warn($"The window settings {path} are damaged and were ignored: {problem}.");
        return placement;
    }

    public static bool Save(string path, WindowPlacement placement, ILog log)
    {
        var tmp = path + ".tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllText(tmp, placement.ToJson());
            File.Move(tmp, path, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warn($"The window settings could not be kept in {path} ({e.Message}).");
            try { File.Delete(tmp); } catch (IOException) { } catch (UnauthorizedAccessException) { }
            return false;
        }
    }
}
