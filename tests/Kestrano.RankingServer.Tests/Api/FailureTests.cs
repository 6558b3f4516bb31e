using System.Net;
using Kestrano.Ranking;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.DependencyInjection.Extensions;

namespace Kestrano.RankingServer.Tests;

public sealed class FailureTests : IAsyncLifetime
{
    private readonly TempFolder _folder = new();

    public Task InitializeAsync() => Task.CompletedTask;

    public Task DisposeAsync()
    {
        _folder.Dispose();
        return Task.CompletedTask;
    }

    [Theory]
    [InlineData(false, HttpStatusCode.InternalServerError)]
    [InlineData(true, HttpStatusCode.ServiceUnavailable)]
    public async Task A_failing_store_gives_a_short_JSON_error_and_no_insides(bool unavailable, HttpStatusCode status)
    {
        Exception failure = unavailable
            ? new RankingException(RankingErrorKind.Unavailable, "The ranking store is unavailable.", new IOException("disk /secret/path full"))
            : new InvalidOperationException("secret detail /secret/path");
        await using var server = new RankingServerFactory(_folder.Path, services: s =>
            s.Replace(ServiceDescriptor.Singleton<IRankingStore>(new FailingStore(failure))));
        using var client = server.CreateClient();

        using var response = await client.PostAsync("/v1/classes/HiScore_Easy/count", new StringContent("{}", System.Text.Encoding.UTF8, "application/json"));

        Assert.Equal(status, response.StatusCode);
        var text = await response.Content.ReadAsStringAsync();
        Assert.StartsWith("{\"error\":", text);
        Assert.DoesNotContain("secret", text);
        Assert.DoesNotContain(" at ", text);
    }

    [Theory]
    [InlineData("Ranking:MaxFindLimit", "0")]
    [InlineData("Ranking:ScoreCap", "-1")]
    [InlineData("Ranking:RateLimit:TokenLimit", "0")]
    [InlineData("Ranking:RequestTimeoutSeconds", "0")]
    public async Task Settings_that_cannot_work_stop_the_start(string key, string value)
    {
        await using var server = new RankingServerFactory(_folder.Path, new Dictionary<string, string?> { [key] = value });

        var failure = Record.Exception(() => server.CreateClient());

        Assert.IsType<Microsoft.Extensions.Options.OptionsValidationException>(failure);
    }

    [Fact]
    public async Task A_database_that_cannot_be_opened_stops_the_start_with_a_logged_reason()
    {
        var notADatabase = Path.Combine(_folder.Path, "bad.db");
        await File.WriteAllTextAsync(notADatabase, new string('x', 4096));
        await using var server = new RankingServerFactory(_folder.Path, new Dictionary<string, string?> { ["Ranking:SqlitePath"] = notADatabase });

        var failure = Record.Exception(() => server.CreateClient());

        Assert.Equal(RankingErrorKind.Unavailable, Assert.IsType<RankingException>(failure).Kind);
        Assert.Contains(server.Logs.Lines, line => line.StartsWith("Critical", StringComparison.Ordinal) && line.Contains("could not be opened"));
    }

    [Fact]
    public void The_server_listens_on_loopback_unless_told_otherwise()
    {
        var app = RankingServerApp.Build([]);
        var told = RankingServerApp.Build(["--urls", "http://127.0.0.1:5999"]);

        Assert.Equal(RankingServerApp.DefaultUrl, app.Configuration["urls"]);
        Assert.Equal("http://127.0.0.1:5999", told.Configuration["urls"]);
    }

    private sealed class FailingStore(Exception failure) : IRankingStore
    {
        public Task<long> CountAsync(string className, string? nameEquals, CancellationToken ct = default) => Task.FromException<long>(failure);

        public Task<IReadOnlyList<RankingRecord>> FindAsync(string className, string? nameEquals, bool orderByScoreDescending, int? limit, CancellationToken ct = default) =>
            Task.FromException<IReadOnlyList<RankingRecord>>(failure);

        public Task<RankingRecord> InsertAsync(string className, string name, int score, InstallationKey owner, CancellationToken ct = default) =>
            Task.FromException<RankingRecord>(failure);

        public Task<RankingRecord> UpdateScoreAsync(string className, string id, int score, InstallationKey owner, CancellationToken ct = default) =>
            Task.FromException<RankingRecord>(failure);
    }
}
