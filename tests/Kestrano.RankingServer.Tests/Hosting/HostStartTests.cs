/*
 * Exercises how the server starts from command-line switches: which settings are refused, at what
 * stage and with what words. Bad numbers and flags fail inside the build, while a database that
 * cannot be used fails only when the app is started. One test runs the real server as a child
 * process, because an exit status and the standard streams exist only there. The others go through
 * RankingServerApp.Build, mostly by way of a helper that puts the database in this test's own
 * folder.
 */
using Kestrano.Ranking;
using Kestrano.Testing;
using Microsoft.AspNetCore.Builder;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Options;

namespace Kestrano.RankingServer.Tests;

/// <summary>The server built the way Program builds it, from command-line switches.</summary>
[Collection(DirectHostCollection.Name)]
public sealed class HostStartTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Theory]
    [InlineData("--max-find-limit", "0", "Ranking:MaxFindLimit (--max-find-limit) must be a whole number of at least 1")]
    [InlineData("--score-cap", "-1", "Ranking:ScoreCap (--score-cap) must be a whole number of at least 0")]
    [InlineData("--score-cap", "many", "Ranking:ScoreCap (--score-cap) must be a whole number of at least 0")]
    [InlineData("--rate-limit-tokens", "0", "Ranking:RateLimit:TokenLimit (--rate-limit-tokens) must be a whole number of at least 1")]
    [InlineData("--rate-limit-refill", "0", "Ranking:RateLimit:TokensPerPeriod (--rate-limit-refill) must be a whole number of at least 1")]
    [InlineData("--rate-limit-period", "0", "Ranking:RateLimit:ReplenishmentSeconds (--rate-limit-period) must be a number of seconds above 0")]
    [InlineData("--rate-limit-enabled", "perhaps", "Ranking:RateLimit:Enabled (--rate-limit-enabled) must be true or false")]
    [InlineData("--request-timeout", "0", "Ranking:RequestTimeoutSeconds (--request-timeout) must be a whole number of at least 1")]
    [InlineData("--require-verified", "perhaps", "Ranking:Verification:RequireVerified (--require-verified) must be true or false")]
    [InlineData("--verify-workers", "0", "Ranking:Verification:Workers (--verify-workers) must be a whole number of at least 1")]
    [InlineData("--verify-queue", "0", "Ranking:Verification:QueueLength (--verify-queue) must be a whole number of at least 1")]
    [InlineData("--min-tap-ms", "-1", "Ranking:Verification:MinTapMilliseconds (--min-tap-ms) must be a whole number of at least 0")]
    [InlineData("--min-median-tap-ms", "fast", "Ranking:Verification:MinMedianTapMilliseconds (--min-median-tap-ms) must be a whole number of at least 0")]
    [InlineData("--verify-megabytes", "8", "Ranking:Verification:PlaybackMegabytes (--verify-megabytes) must be a whole number of at least 16")]
    public void Settings_that_cannot_work_stop_the_build_naming_the_setting_and_its_range(string setting, string value, string said)
    {
        // The exception comes out of the build itself, so no app exists to be started or disposed.
        var failure = Assert.Throws<RankingSettingsException>(() => Build(setting, value));

        // Only the start is compared, because the message goes on to quote the refused value, as
        // in: it is "0".
        Assert.StartsWith(said, failure.Message);
        Assert.DoesNotContain('\n', failure.Message);
    }

    [Fact]
    public async Task A_bad_setting_is_one_line_on_standard_error_and_exit_status_2_without_a_trace()
    {
        // The dotnet command sets DOTNET_HOST_PATH to its own executable, so the child runs on the
        // same host; without it, dotnet is looked up on the path.
        var start = new System.Diagnostics.ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var arg in new[] { Path.Combine(AppContext.BaseDirectory, "Kestrano.RankingServer.dll"), "--urls", "http://127.0.0.1:0", "--max-find-limit", "0" })
            start.ArgumentList.Add(arg);
        using var process = System.Diagnostics.Process.Start(start)!;
        // Both streams must be drained while the child runs. Output is read in the background,
        // since a child that fills an unread pipe would block, and the read of standard error
        // below would then never end.
        var output = process.StandardOutput.ReadToEndAsync();
        var error = await process.StandardError.ReadToEndAsync();
        await process.WaitForExitAsync().WaitAsync(TimeSpan.FromSeconds(60));

        Assert.Equal(2, process.ExitCode);
        // Comparing the whole list of non-empty lines proves that nothing else, such as a stack
        // trace, was written.
        Assert.Equal(["Kestrano.RankingServer: Ranking:MaxFindLimit (--max-find-limit) must be a whole number of at least 1; it is \"0\"."],
            error.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Equal("", await output);
    }

    [Fact]
    public async Task A_database_that_cannot_be_opened_stops_the_start_with_a_logged_reason()
    {
        var notADatabase = Path.Combine(_folder.Path, "bad.db");
        // A SQLite file opens with a fixed header, which 4096 letters x do not have, so the file
        // exists but cannot be read as a database.
        await File.WriteAllTextAsync(notADatabase, new string('x', 4096));
        var logs = new LogCapture();
        await using var app = Build("--sqlite-path", notADatabase);
        // The provider is added between build and start, so that the failure logged during the
        // start is captured.
        app.Services.GetRequiredService<ILoggerFactory>().AddProvider(logs);

        var failure = await Record.ExceptionAsync(() => app.StartAsync());

        Assert.Equal(RankingErrorKind.Unavailable, Assert.IsType<RankingException>(failure).Kind);
        Assert.Contains(logs.Lines, line => line.StartsWith("Critical", StringComparison.Ordinal) && line.Contains("could not be opened"));
    }

    [Fact]
    public async Task A_database_switch_that_is_no_connection_string_stops_the_start_without_repeating_it()
    {
        // The build accepts the switch and the start rejects it, since Bogus Setting is no known
        // connection keyword. The password stands in the same string to show whether the error
        // quotes its input.
        await using var app = Build("--database", "Password=hunter2;Bogus Setting=1");

        var failure = await Record.ExceptionAsync(() => app.StartAsync());

        Assert.IsType<ArgumentException>(failure);
        // ToString also covers inner exceptions, where a parser's own message could carry the
        // text.
        Assert.DoesNotContain("hunter2", failure.ToString());
    }

    [Fact]
    public void The_server_listens_on_loopback_unless_told_otherwise()
    {
        // Neither app is started, so no port is taken; only the resulting configuration is read.
        var app = RankingServerApp.Build([]);
        var told = RankingServerApp.Build(["--urls", "http://127.0.0.1:5999"]);

        Assert.Equal(RankingServerApp.DefaultUrl, app.Configuration["urls"]);
        Assert.Equal("http://127.0.0.1:5999", told.Configuration["urls"]);
    }

    /// <summary>
    /// A bare switch must become true both at the end of the line and before another switch, where
    /// --score-cap must not be swallowed as its value. An explicit false still counts, and leaving
    /// the switch out means false.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--require-verified" }, true)]
    [InlineData(new[] { "--require-verified", "--score-cap", "5" }, true)]
    [InlineData(new[] { "--require-verified", "false" }, false)]
    [InlineData(new string[0], false)]
    public void Require_verified_given_alone_is_true(string[] settings, bool required)
    {
        var app = Build(settings);
        Assert.Equal(required, app.Services.GetRequiredService<IOptions<RankingServerOptions>>().Value.Verification.RequireVerified);
    }

    /// <summary>
    /// Port 0 lets the system pick a free port. The caller's settings come last, so a second
    /// --sqlite-path, as in the test with the bad database, overrides the one given here.
    /// </summary>
    private WebApplication Build(params string[] settings) =>
        RankingServerApp.Build(["--urls", "http://127.0.0.1:0", "--sqlite-path", Path.Combine(_folder.Path, "server.db"), .. settings]);
}
