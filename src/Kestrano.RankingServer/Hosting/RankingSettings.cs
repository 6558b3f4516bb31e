using System.Globalization;

namespace Kestrano.RankingServer;

/// <summary>
/// Reads the server's settings before anything starts and says, in one line, which setting is wrong and what
/// it may be: a value that is no number of the right kind, or one outside its range.
/// </summary>
internal static class RankingSettings
{
    private sealed record Rule(string Key, string Switch, string Range, Func<string, bool> Accepts);

    private static readonly Rule[] Rules =
    [
        Whole("Ranking:ScoreCap", 0),
        Whole("Ranking:MaxFindLimit", 1),
        Whole("Ranking:RequestTimeoutSeconds", 1),
        Whole("Ranking:RateLimit:TokenLimit", 1),
        Whole("Ranking:RateLimit:TokensPerPeriod", 1),
        new("Ranking:RateLimit:ReplenishmentSeconds", SwitchOf("Ranking:RateLimit:ReplenishmentSeconds"), "a number of seconds above 0",
            v => double.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var d) && d > 0 && double.IsFinite(d)),
        new("Ranking:RateLimit:Enabled", SwitchOf("Ranking:RateLimit:Enabled"), "true or false", v => bool.TryParse(v, out _)),
        new("Ranking:Verification:RequireVerified", SwitchOf("Ranking:Verification:RequireVerified"), "true or false", v => bool.TryParse(v, out _)),
        Whole("Ranking:Verification:Workers", 1),
        Whole("Ranking:Verification:QueueLength", 1),
        Whole("Ranking:Verification:MinTapMilliseconds", 0),
        Whole("Ranking:Verification:MinMedianTapMilliseconds", 0),
        Whole("Ranking:Verification:PlaybackMegabytes", 16),
        Whole("Ranking:Tickets:OpenPerInstallation", 1),
        Whole("Ranking:Tickets:PerMinute", 1),
        Whole("Ranking:Tickets:LifetimeMinutes", 16),
    ];

    /// <summary>Binds the settings; throws <see cref="RankingSettingsException"/> with the first wrong one.</summary>
    public static RankingServerOptions Read(IConfiguration configuration)
    {
        foreach (var rule in Rules)
        {
            if (configuration[rule.Key] is { } value && !rule.Accepts(value))
                throw new RankingSettingsException($"{rule.Key} ({rule.Switch}) must be {rule.Range}; it is \"{Shown(value)}\".");
        }
        var options = new RankingServerOptions();
        configuration.GetSection(RankingServerOptions.Section).Bind(options);
        if (options.Problem() is { } problem)
            throw new RankingSettingsException(problem);
        return options;
    }

    private static Rule Whole(string key, int least) =>
        new(key, SwitchOf(key), $"a whole number of at least {least.ToString(CultureInfo.InvariantCulture)}",
            v => int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) && n >= least);

    private static string SwitchOf(string key) =>
        RankingServerApp.Switches.FirstOrDefault(s => s.Value == key).Key ?? key;

    /// <summary>The value as given, cut short; a setting's value is never a secret (the database string is not checked here).</summary>
    private static string Shown(string value) => value.Length <= 40 ? value : value[..40] + "…";
}
