using Kestrano.Ranking;
using Kestrano.Testing;
using Microsoft.AspNetCore.Builder;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Kestrano.RankingServer.Tests;

/// <summary>The server built the way Program builds it, from command-line switches.</summary>
[Collection(DirectHostCollection.Name)]
public sealed class HostStartTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Theory]
    [InlineData("--max-find-limit", "0")]
    [InlineData("--score-cap", "-1")]
    [InlineData("--rate-limit-tokens", "0")]
    [InlineData("--rate-limit-period", "0")]
    [InlineData("--request-timeout", "0")]
    public async Task Settings_that_cannot_work_stop_the_start(string setting, string value)
    {
        await using var app = Build(setting, value);

        var failure = await Record.ExceptionAsync(() => app.StartAsync());

        Assert.IsType<Microsoft.Extensions.Options.OptionsValidationException>(failure);
    }

    [Fact]
    public async Task A_database_that_cannot_be_opened_stops_the_start_with_a_logged_reason()
    {
        var notADatabase = Path.Combine(_folder.Path, "bad.db");
        await File.WriteAllTextAsync(notADatabase, new string('x', 4096));
        var logs = new LogCapture();
        await using var app = Build("--sqlite-path", notADatabase);
        app.Services.GetRequiredService<ILoggerFactory>().AddProvider(logs);

        var failure = await Record.ExceptionAsync(() => app.StartAsync());

        Assert.Equal(RankingErrorKind.Unavailable, Assert.IsType<RankingException>(failure).Kind);
        Assert.Contains(logs.Lines, line => line.StartsWith("Critical", StringComparison.Ordinal) && line.Contains("could not be opened"));
    }

    [Fact]
    public async Task A_database_switch_that_is_no_connection_string_stops_the_start_without_repeating_it()
    {
        await using var app = Build("--database", "Password=hunter2;Bogus Setting=1");

        var failure = await Record.ExceptionAsync(() => app.StartAsync());

        Assert.IsType<ArgumentException>(failure);
        Assert.DoesNotContain("hunter2", failure.ToString());
    }

    [Fact]
    public void The_server_listens_on_loopback_unless_told_otherwise()
    {
        var app = RankingServerApp.Build([]);
        var told = RankingServerApp.Build(["--urls", "http://127.0.0.1:5999"]);

        Assert.Equal(RankingServerApp.DefaultUrl, app.Configuration["urls"]);
        Assert.Equal("http://127.0.0.1:5999", told.Configuration["urls"]);
    }

    private WebApplication Build(params string[] settings) =>
        RankingServerApp.Build(["--urls", "http://127.0.0.1:0", "--sqlite-path", Path.Combine(_folder.Path, "server.db"), .. settings]);
}
