/*
 * Runs the tests inherited from RankingModerationContract against PostgresRankingStore in a schema
 * made for them; PrepareDatabaseAsync has to finish before CreateStore, which throws while there
 * is no connection string.
 */
using Kestrano.Testing;

namespace Kestrano.Ranking.Postgres.Tests;

public sealed class PostgresModerationTests : RankingModerationContract
{
    private string? _connectionString;

    protected override async Task PrepareDatabaseAsync() =>
        _connectionString = await PostgresTestServer.CreateSchemaAsync();

    protected override IRankingStore CreateStore() =>
        new PostgresRankingStore(_connectionString ?? throw new InvalidOperationException("No schema was made for this test."));

    protected override async Task DropDatabaseAsync()
    {
        // Null means that no schema was made, so none is dropped.
        if (_connectionString is not null)
            await PostgresTestServer.DropSchemaAsync(_connectionString);
    }
}
