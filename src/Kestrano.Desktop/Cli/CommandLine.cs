/*
 * Turns the argument array into a checked LaunchOptions and hands it to the caller's run function,
 * whose result becomes the exit status. Invoke is the whole path: Build creates a private instance
 * whose constructor ties value checks to single options, Root adds the checks between options and
 * the action, and parsing then runs them. Only a parse without errors reaches the action, where
 * ToOptions reads the values. The option fields are shared by all these steps, since the same
 * objects declare an option, check it and look its value up.
 */
using System.CommandLine;
using System.CommandLine.Parsing;

namespace Kestrano.Desktop.Cli;

/// <summary>
/// The options of <c>kestrano</c>. A bad argument is one line on standard error and exit status 2, so that scripts
/// calling the game can tell a typo from a failed play-through (status 1).
/// </summary>
public sealed class CommandLine
{
    public const int UsageError = 2;

    /// <summary>
    /// An option left out reads as false here, and as null for the nullable types below.
    /// </summary>
    private readonly Option<bool> Headless = new("--headless") { Description = "Run without a window (needs --script)." };
    private readonly Option<FileInfo?> Script = new("--script") { Description = "Play the commands of FILE, then exit.", HelpName = "FILE" };
    private readonly Option<FileInfo?> Replay = new("--replay") { Description = "Play back the challenge recorded in FILE (with --headless: print the score it reaches).", HelpName = "FILE" };
    /// <summary>
    /// Nullable so that a seed of 0 stays distinct from no seed at all.
    /// </summary>
    private readonly Option<int?> Seed = new("--seed") { Description = "Seed of the game's random numbers.", HelpName = "N" };
    /// <summary>
    /// Unlike the script, replay and font, this folder is not checked for existence, so a path that
    /// is not there yet passes the parser.
    /// </summary>
    private readonly Option<DirectoryInfo?> DataDir = new("--data-dir") { Description = "Folder for records, ranking store and screenshots.", HelpName = "DIR" };
    private readonly Option<string?> Lang = new("--lang") { Description = "Language of the texts (default: the system's).", HelpName = "ja|en" };
    private readonly Option<FileInfo?> Font = new("--font") { Description = "Font file for the Japanese texts.", HelpName = "PATH" };
    private readonly Option<string?> Ads = new("--ads") { Description = "House adverts on or off (default on).", HelpName = "on|off" };
    private readonly Option<string?> Ranking = new("--ranking") { Description = "Keep the ranking in the embedded store of the data folder.", HelpName = "local" };
    private readonly Option<string?> RankingUrl = new("--ranking-url") { Description = "Use the ranking server at URL (http or https).", HelpName = "URL" };
    /// <summary>
    /// Hidden options are left out of the help text but are parsed and checked like the others.
    /// </summary>
    private readonly Option<bool> Demo = new("--demo") { Hidden = true };
    private readonly Option<string?> WindowSize = new("--window-size") { Hidden = true, HelpName = "WxH" };
    private readonly Option<bool> ExitAfterFirstFrame = new("--exit-after-first-frame")
    {
        Description = "Print the time from process start to the first frame shown in the window, then exit (start-up benchmark).",
    };
    // For the start-up benchmark: the longest frame of the first seconds, while the work left after the first frame runs.
    private readonly Option<double?> ExitAfterSeconds = new("--exit-after-seconds") { Hidden = true, HelpName = "S" };
    private readonly Option<FileInfo?> ExportStats = new("--export-stats")
    {
        Description = "Write every kept answer and game as CSV to FILE, then exit.", HelpName = "FILE.csv",
    };
    private readonly Option<FileInfo?> WindowSettings = new("--window-settings") { Hidden = true, HelpName = "FILE" };
    // For packaging: the icon files a package carries, drawn by the game's own code.
    private readonly Option<DirectoryInfo?> WriteIcons = new("--write-icons") { Hidden = true, HelpName = "DIR" };
    private readonly Option<bool> WindowInput = new("--window-input") { Hidden = true };

    private CommandLine()
    {
        Lang.AcceptOnlyFromAmong("ja", "en");
        Ads.AcceptOnlyFromAmong("on", "off");
        Ranking.AcceptOnlyFromAmong("local");
        Script.AcceptLegalFilePathsOnly();
        Replay.AcceptLegalFilePathsOnly();
        // FileInfo.Exists is false for a folder as well as for a missing path, so both arrive here
        // and Directory.Exists picks the message. An absent value is null, does not match the
        // pattern and adds no error.
        Replay.Validators.Add(r =>
        {
            if (r.GetValueOrDefault<FileInfo?>() is not { Exists: false } f) return;
            r.AddError(Directory.Exists(f.FullName) ? $"The replay '{f.FullName}' is a folder, not a replay file." : $"The replay '{f.FullName}' does not exist.");
        });
        Font.AcceptLegalFilePathsOnly();
        DataDir.AcceptLegalFilePathsOnly();
        WindowSettings.AcceptLegalFilePathsOnly();
        WriteIcons.AcceptLegalFilePathsOnly();
        ExportStats.AcceptLegalFilePathsOnly();
        Script.Validators.Add(r => { if (r.GetValueOrDefault<FileInfo?>() is { Exists: false } f) r.AddError($"The script '{f.FullName}' does not exist."); });
        Font.Validators.Add(r => { if (r.GetValueOrDefault<FileInfo?>() is { Exists: false } f) r.AddError($"The font '{f.FullName}' does not exist."); });
        // Runs the same ParseSize that ToOptions calls later, so a size that passes here cannot
        // turn into null there.
        WindowSize.Validators.Add(r =>
        {
            if (r.GetValueOrDefault<string?>() is { } s && ParseSize(s) == null) r.AddError($"--window-size needs WIDTHxHEIGHT, at least 270x480, not '{s}'.");
        });
        RankingUrl.Validators.Add(r =>
        {
            var s = r.GetValueOrDefault<string?>();
            // Being an absolute URI is not enough: an ftp address parses too, so the scheme is
            // compared as well. Uri lower-cases the scheme, which lets HTTP in capitals pass.
            if (s != null && (!Uri.TryCreate(s, UriKind.Absolute, out var u) || (u.Scheme != Uri.UriSchemeHttp && u.Scheme != Uri.UriSchemeHttps)))
                r.AddError($"--ranking-url needs an http or https address, not '{s}'.");
        });
    }

    public static RootCommand Build(Func<LaunchOptions, int> run) => new CommandLine().Root(run);

    private RootCommand Root(Func<LaunchOptions, int> run)
    {
        // An option takes part in parsing only once it is listed here; a field that is declared
        // but not added would be refused on the command line as unknown.
        var root = new RootCommand("Kestrano: read binary numbers at speed.")
        {
            Headless, Script, Seed, DataDir, Lang, Font, Ads, Ranking, RankingUrl, Demo, WindowSize, ExitAfterFirstFrame, WindowSettings, WriteIcons, ExportStats,
            WindowInput, Replay, ExitAfterSeconds,
        };
        // These rules span several options, so they sit on the root command. GetResult asks
        // whether an option was given, whatever its value.
        root.Validators.Add(r =>
        {
            if (r.GetResult(Headless) != null && r.GetResult(Script) == null && r.GetResult(Replay) == null) r.AddError("--headless needs --script FILE or --replay FILE.");
            if (r.GetResult(Replay) != null && r.GetResult(Script) != null) r.AddError("Choose either --script FILE or --replay FILE.");
            if (r.GetResult(Ranking) != null && r.GetResult(RankingUrl) != null) r.AddError("Choose either --ranking local or --ranking-url URL.");
            if (r.GetResult(ExitAfterFirstFrame) != null && r.GetResult(Headless) != null) r.AddError("--exit-after-first-frame needs the window, not --headless.");
            if (r.GetResult(ExitAfterSeconds) != null && r.GetResult(Headless) != null) r.AddError("--exit-after-seconds needs the window, not --headless.");
            // Written as a negated range so that NaN, which fails every comparison, is refused
            // too. 0 is refused, 0.5 and 3600 pass.
            if (r.GetValue(ExitAfterSeconds) is { } seconds && !(seconds > 0 && seconds <= 3600)) r.AddError("--exit-after-seconds needs a number of seconds from 0 to 3600.");
            if (r.GetResult(ExportStats) != null && (r.GetResult(Script) != null || r.GetResult(ExitAfterFirstFrame) != null))
                r.AddError("--export-stats only writes the file; it does not play.");
        });
        // RootCommand brings its own version option; only its action is replaced, so the option
        // keeps its name and help.
        foreach (var version in root.Options.OfType<VersionOption>()) version.Action = new PrintVersion(Hosting.GameSession.AppVersion);
        root.SetAction(parse => run(ToOptions(parse)));
        return root;
    }

    /// <summary>
    /// Runs after validation and relies on it: new Uri cannot throw on an address the validator
    /// accepted. Paths become absolute through FullName, so they no longer depend on the current
    /// directory. Adverts are on unless the value is exactly "off", which makes a missing option
    /// mean on. The --ranking value is not copied, because a null RankingUrl already stands for the
    /// local store.
    /// </summary>
    private LaunchOptions ToOptions(ParseResult p)
    {
        var url = p.GetValue(RankingUrl);
        return new LaunchOptions
        {
            Headless = p.GetValue(Headless),
            ScriptPath = p.GetValue(Script)?.FullName,
            ReplayPath = p.GetValue(Replay)?.FullName,
            Seed = p.GetValue(Seed),
            DataDir = p.GetValue(DataDir)?.FullName,
            Language = p.GetValue(Lang),
            FontPath = p.GetValue(Font)?.FullName,
            AdsEnabled = p.GetValue(Ads) != "off",
            RankingUrl = url == null ? null : new Uri(url),
            Demo = p.GetValue(Demo),
            WindowSize = p.GetValue(WindowSize) is { } size ? ParseSize(size) : null,
            ExitAfterFirstFrame = p.GetValue(ExitAfterFirstFrame),
            ExitAfterSeconds = p.GetValue(ExitAfterSeconds),
            WindowSettingsPath = p.GetValue(WindowSettings)?.FullName,
            WriteIconsDir = p.GetValue(WriteIcons)?.FullName,
            ExportStatsPath = p.GetValue(ExportStats)?.FullName,
            WindowInput = p.GetValue(WindowInput),
        };
    }

    /// <summary>
    /// Gives null for anything but two whole numbers within 270 to 16384 wide and 480 to 16384
    /// high. "540x960" splits into 540 and 960 and passes; "540x479" is too low, and "540x960x2"
    /// has three parts.
    /// </summary>
    private static (int, int)? ParseSize(string s)
    {
        var parts = s.Split('x', 'X');
        if (parts.Length == 2 && int.TryParse(parts[0], out var w) && int.TryParse(parts[1], out var h) && w >= 270 && h >= 480 && w <= 16384 && h <= 16384)
            return (w, h);
        return null;
    }

    /// <summary>Parses and runs; help and version go to <paramref name="output"/>, usage errors to <paramref name="error"/>.</summary>
    public static int Invoke(string[] args, Func<LaunchOptions, int> run, TextWriter output, TextWriter error)
    {
        var root = Build(run);
        var result = root.Parse(args);
        if (result.Errors.Count > 0)
        {
            // Only the first error is reported, and its line breaks and tabs become single spaces
            // to keep it on one line: "a\r\n  b" comes out as "a b".
            var message = string.Join(' ', result.Errors[0].Message.Split((char[])['\n', '\r', '\t'], StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
            error.WriteLine($"kestrano: {message} (see --help)");
            return UsageError;
        }
        return result.Invoke(new InvocationConfiguration { Output = output, Error = error });
    }
}
