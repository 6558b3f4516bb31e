/*
 * Runs the tests inherited from RankingStoreContract against PostgreSQL. PrepareDatabaseAsync has
 * to come before CreateStore, because it makes the schema whose connection string the store needs.
 * DropDatabaseAsync removes that schema, and does nothing if none was made.
 */
namespace Kestrano.Ranking.Tests;

[RequiresPostgres]
public sealed class PostgresRankingStoreContractTests : RankingStoreContract
{
    private string? _connectionString;

    protected override async Task PrepareDatabaseAsync()
    {
        // Discovery already skipped every test of this class when the server is missing.
        if (PostgresTestServer.SkipReason is null)
            _connectionString = await PostgresTestServer.CreateSchemaAsync();
    }

    protected override IRankingStore CreateStore(RankingLimits limits) =>
        new PostgresRankingStore(_connectionString ?? throw new InvalidOperationException(PostgresTestServer.SkipReason), limits);

    protected override async Task DropDatabaseAsync()
    {
        if (_connectionString is not null)
            await PostgresTestServer.DropSchemaAsync(_connectionString);
    }
}
