/*
 * Runs the server against a real PostgreSQL database, in a schema created before each test and
 * dropped after it. Each test talks to the server over HTTP and also opens a PostgresRankingStore
 * directly on the same schema. The direct store shows that rows really reach the database, and
 * plays a second server instance writing behind the first one's back.
 */
using Kestrano.Ranking;
using Kestrano.Ranking.Postgres;
using Kestrano.Testing;
using Microsoft.AspNetCore.Builder;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Kestrano.RankingServer.Tests;

[Collection(DirectHostCollection.Name)]
public sealed class PostgresServerTests : IAsyncLifetime
{
    /// <summary>
    /// Set by InitializeAsync, which xUnit awaits before the test body; it stays null when no
    /// schema could be created, and then there is nothing to drop.
    /// </summary>
    private string? _connectionString;

    public async ValueTask InitializeAsync() => _connectionString = await PostgresTestServer.CreateSchemaAsync();

    public async ValueTask DisposeAsync()
    {
        if (_connectionString is not null)
            await PostgresTestServer.DropSchemaAsync(_connectionString);
    }

    [Fact]
    public async Task The_database_switch_puts_the_server_on_PostgreSQL_and_its_password_in_no_log_line()
    {
        var password = new Npgsql.NpgsqlConnectionStringBuilder(_connectionString).Password!;
        var logs = new LogCapture();
        await using var app = RankingServerApp.Build(["--database", _connectionString!, "--urls", "http://127.0.0.1:0"]);
        // Added before the start, so that lines logged while the database is being opened are
        // searched for the password too.
        app.Services.GetRequiredService<ILoggerFactory>().AddProvider(logs);
        await app.StartAsync();
        var key = InstallationKey.Create();

        using (var store = new HttpRankingStore(new Uri(app.Urls.Single())))
        {
            var record = await store.InsertAsync(RankingClasses.Extra, "Kiri", 40, key);
            Assert.Equal([record], await store.FindAsync(RankingClasses.Extra, null, true, null));
        }
        await app.StopAsync();

        Assert.IsType<PostgresRankingStore>(app.Services.GetRequiredService<IRankingStore>());
        // Counting through a separate store proves that the row is in PostgreSQL and not just in
        // the server's memory.
        await using var direct = new PostgresRankingStore(_connectionString!);
        Assert.Equal(1, await direct.CountAsync(RankingClasses.Extra, "Kiri"));
        // Without this check the next assertion would pass on an empty log.
        Assert.NotEmpty(logs.Lines);
        Assert.DoesNotContain(logs.Lines, line => line.Contains(password, StringComparison.Ordinal));
    }

    [Fact]
    public async Task Kept_boards_and_counts_show_a_write_by_another_instance_at_once()
    {
        await using var app = RankingServerApp.Build(["--database", _connectionString!, "--urls", "http://127.0.0.1:0"]);
        await app.StartAsync();
        await using var otherInstance = new PostgresRankingStore(_connectionString!);
        using var store = new HttpRankingStore(new Uri(app.Urls.Single()));
        var kiri = await store.InsertAsync(RankingClasses.Hard, "Kiri", 5, InstallationKey.Create());
        // These two reads give the server a board and a count to keep, so the reads after the
        // other instance's writes would expose a stale copy.
        Assert.Equal([kiri], await store.FindAsync(RankingClasses.Hard, null, true, 100));
        Assert.Equal(1, await store.CountAsync(RankingClasses.Hard, null));

        var soraKey = InstallationKey.Create();
        // Sora enters with 2, below Kiri's 5, and is later raised to 8, so the board must first
        // grow and then change its order. Each read follows its write with no wait or retry.
        var sora = await otherInstance.InsertAsync(RankingClasses.Hard, "Sora", 2, soraKey);
        var afterInsert = await store.FindAsync(RankingClasses.Hard, null, true, 100);
        var countAfterInsert = await store.CountAsync(RankingClasses.Hard, null);
        // A score only ever rises, so the update that reorders the board is a raise.
        var raised = await otherInstance.UpdateScoreAsync(RankingClasses.Hard, sora.Id, 8, soraKey);
        var afterUpdate = await store.FindAsync(RankingClasses.Hard, null, true, 100);

        Assert.Equal([kiri, sora], afterInsert);
        Assert.Equal(2, countAfterInsert);
        Assert.Equal([raised, kiri], afterUpdate);
        await app.StopAsync();
    }
}
