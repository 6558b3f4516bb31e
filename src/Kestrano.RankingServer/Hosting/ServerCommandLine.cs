using System.CommandLine;
using System.CommandLine.Invocation;
using System.Reflection;

namespace Kestrano.RankingServer;

/// <summary>
/// The command line of the ranking server: with no command it serves, with "backup", "check-backup" or "admin"
/// it does that one thing and exits. Help and the version print and exit 0 before anything is opened; an unknown
/// switch, a bad value or a setting the server cannot run with is one line on standard error and exit status 2,
/// so a typo never starts a server on settings the operator did not mean.
/// </summary>
internal static class ServerCommandLine
{
    public const int UsageError = 2;
    public const string ProgramName = "Kestrano.RankingServer";

    /// <summary>Switches of the host itself, given by tools that start the server (a test host passes them as --key=value).</summary>
    private static readonly ServerSwitch[] HostSwitches =
    [
        new("--environment", "environment", "", "NAME", Hidden: true),
        new("--applicationName", "applicationName", "", "NAME", Hidden: true),
        new("--contentRoot", "contentRoot", "", "DIR", Hidden: true),
    ];

    /// <summary>Sections whose keys may be given as "--Section:Key=value" (as a test host also passes them), besides the switches.</summary>
    private static readonly string[] ConfigurationSections = ["Ranking", "Logging", "Kestrel", "AllowedHosts", "urls", "environment", "applicationName", "contentRoot"];

    public static int Invoke(string[] args, TextWriter output, TextWriter error)
    {
        var root = Build(error);
        var parsed = root.Parse(args);
        if (FirstError(parsed) is { } message)
        {
            error.WriteLine($"{ProgramName}: {message} (see --help)");
            return UsageError;
        }
        return parsed.Invoke(new InvocationConfiguration { Output = output, Error = error });
    }

    /// <summary>The settings the serving switches give, as configuration keys; throws <see cref="RankingSettingsException"/> for a bad argument.</summary>
    public static Dictionary<string, string?> ServeSettings(string[] args)
    {
        var (command, options) = ServeCommand();
        var parsed = command.Parse(args);
        if (FirstError(parsed) is { } message)
            throw new RankingSettingsException(message);
        return Settings(parsed, options);
    }

    /// <summary>
    /// The parser's first error, or the first token that is neither a switch nor a configuration key of a known
    /// section given as "--Section:Key=value", as the framework's hosts have always taken them.
    /// </summary>
    private static string? FirstError(ParseResult parsed)
    {
        if (parsed.Errors.Count > 0)
            return OneLine(parsed.Errors[0].Message);
        foreach (var token in parsed.UnmatchedTokens)
        {
            if (!IsConfigurationKey(token, out _, out _))
                return $"Unrecognized command or argument '{(token.Length <= 60 ? token : token[..60] + "…")}'.";
        }
        return null;
    }

    private static bool IsConfigurationKey(string token, out string key, out string value)
    {
        key = value = "";
        var equals = token.IndexOf('=', StringComparison.Ordinal);
        if (!token.StartsWith("--", StringComparison.Ordinal) || equals < 3)
            return false;
        key = token[2..equals];
        value = token[(equals + 1)..];
        var section = key.Split(':')[0];
        return ConfigurationSections.Contains(section, StringComparer.OrdinalIgnoreCase) && key.All(c => char.IsAsciiLetterOrDigit(c) || c is ':' or '_' or '.' or '-');
    }

    private static RootCommand Build(TextWriter error)
    {
        var (root, options) = ServeCommand();
        root.SetAction(parsed => Serve(Settings(parsed, options), error));
        foreach (var version in root.Options.OfType<VersionOption>())
            version.Action = new PrintVersion();
        root.Subcommands.Add(BackupCommands.Backup());
        root.Subcommands.Add(BackupCommands.Check());
        root.Subcommands.Add(AdminCommandLine.Command());
        root.Subcommands.Add(ReadyCommand.Command());
        return root;
    }

    private static (RootCommand Command, List<(ServerSwitch Switch, Option<string[]> Option)> Options) ServeCommand()
    {
        var root = new RootCommand("The Kestrano ranking server. With no command it serves the ranking; settings may also come from the environment (Ranking__ScoreCap=500), appsettings.json or --Ranking:ScoreCap=500.")
        {
            TreatUnmatchedTokensAsErrors = false,
        };
        var options = new List<(ServerSwitch, Option<string[]>)>();
        foreach (var known in RankingServerApp.ServeSwitches.Concat(HostSwitches))
        {
            // Given twice, the last one counts, as it always has; each time takes one value (a flag none or one).
            var option = new Option<string[]>(known.Name)
            {
                Description = known.Description,
                HelpName = known.HelpName,
                Hidden = known.Hidden,
                Arity = new ArgumentArity(known.Flag ? 0 : 1, 64),
                AllowMultipleArgumentsPerToken = false,
            };
            root.Options.Add(option);
            options.Add((known, option));
        }
        return (root, options);
    }

    private static Dictionary<string, string?> Settings(ParseResult parsed, List<(ServerSwitch Switch, Option<string[]> Option)> options)
    {
        var settings = new Dictionary<string, string?>(StringComparer.OrdinalIgnoreCase);
        foreach (var token in parsed.UnmatchedTokens)
        {
            if (IsConfigurationKey(token, out var key, out var value))
                settings[key] = value.Length == 0 ? null : value;
        }
        foreach (var (known, option) in options)
        {
            if (parsed.GetResult(option) is not { } result)
                continue;
            settings[known.Key] = result.Tokens.Count == 0 ? "true" : result.Tokens[^1].Value;
        }
        return settings;
    }

    private static int Serve(Dictionary<string, string?> settings, TextWriter error)
    {
        WebApplication app;
        try
        {
            app = RankingServerApp.Build(settings);
        }
        catch (RankingSettingsException e)
        {
            // A wrong setting is the operator's to mend: one line, no trace, and the status of a usage error.
            error.WriteLine($"{ProgramName}: {e.Message}");
            return UsageError;
        }
        app.Run();
        return 0;
    }

    internal static string OneLine(string message) =>
        string.Join(' ', message.Split((char[])['\n', '\r', '\t'], StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));

    /// <summary>The server's own version, without the build's source revision.</summary>
    public static string Version
    {
        get
        {
            var informational = typeof(ServerCommandLine).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "0.0.0";
            var plus = informational.IndexOf('+', StringComparison.Ordinal);
            return plus < 0 ? informational : informational[..plus];
        }
    }

    private sealed class PrintVersion : SynchronousCommandLineAction
    {
        public override int Invoke(ParseResult parseResult)
        {
            parseResult.InvocationConfiguration.Output.WriteLine($"{ProgramName} {Version}");
            return 0;
        }
    }
}
