namespace Kestrano.Desktop.Cli;

/// <summary>What the command line asked for, already checked.</summary>
public sealed record LaunchOptions
{
    public bool Headless { get; init; }
    public string? ScriptPath { get; init; }
    public int? Seed { get; init; }

    /// <summary>A recorded challenge to play back instead of playing (in the window, or headless printing its score).</summary>
    public string? ReplayPath { get; init; }
    public string? DataDir { get; init; }

    /// <summary>"ja" or "en"; null means the language of the system's user interface.</summary>
    public string? Language { get; init; }

    public string? FontPath { get; init; }
    public bool AdsEnabled { get; init; } = true;

    /// <summary>Address of a ranking server; null keeps the ranking in the embedded store of the data folder.</summary>
    public Uri? RankingUrl { get; init; }

    /// <summary>Shows the small demonstration scene instead of the game (a developer's switch).</summary>
    public bool Demo { get; init; }

    /// <summary>Opens the window at this size instead of 540 × 960 (a developer's switch for checking the letterbox).</summary>
    public (int Width, int Height)? WindowSize { get; init; }

    /// <summary>Prints the time from process start to the first frame shown, then exits (the start-up benchmark).</summary>
    public bool ExitAfterFirstFrame { get; init; }

    /// <summary>Runs this many seconds after the first frame, prints the longest frame of them and exits (the start-up benchmark).</summary>
    public double? ExitAfterSeconds { get; init; }

    /// <summary>
    /// Keeps the window's size, position and full screen in this file. Without it a played game keeps them in the
    /// user's configuration folder; a script or the start-up benchmark keeps none, so that it always opens the same window.
    /// </summary>
    public string? WindowSettingsPath { get; init; }

    /// <summary>Writes the icon files of a package (PNG, ICO, ICNS) into this folder instead of playing (for the packing script).</summary>
    public string? WriteIconsDir { get; init; }
    /// <summary>Writes the kept statistics of the data folder to this CSV file and exits, instead of playing.</summary>
    public string? ExportStatsPath { get; init; }

    /// <summary>
    /// Lets the window's mouse and keys reach the game while a script runs, which otherwise has the game to itself:
    /// for tests that drive the real window by hand (xdotool) and let the script wait for what the hand did.
    /// </summary>
    public bool WindowInput { get; init; }
}
