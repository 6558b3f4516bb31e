using Npgsql;

namespace Kestrano.Testing;

/// <summary>
/// The PostgreSQL server of KESTRANO_TEST_POSTGRES. Each test gets a schema of its own in a database kept for
/// tests, so tests never see each other's records and nothing is left in the server's default database.
/// </summary>
public static class PostgresTestServer
{
    public const string Variable = "KESTRANO_TEST_POSTGRES";
    private const string TestDatabase = "kestrano_tests";

    private static readonly Lazy<string?> Skip = new(Probe);

    /// <summary>Null when the server answers; otherwise one line saying why the tests are skipped.</summary>
    public static string? SkipReason => Skip.Value;

    /// <summary>
    /// A connection string whose search path is a new, empty schema; the calling test is skipped, with the reason,
    /// when the server is not there.
    /// </summary>
    public static async Task<string> CreateSchemaAsync()
    {
        if (SkipReason is { } reason)
            Assert.Skip(reason);
        await EnsureTestDatabaseAsync();
        var schema = "t_" + Guid.NewGuid().ToString("N");
        var admin = Builder(TestDatabase);
        await using (var connection = new NpgsqlConnection(admin.ToString()))
        {
            await connection.OpenAsync();
            await using var command = new NpgsqlCommand($"CREATE SCHEMA {schema}", connection);
            await command.ExecuteNonQueryAsync();
        }
        var scoped = Builder(TestDatabase);
        scoped.SearchPath = schema;
        scoped.Pooling = true;
        return scoped.ToString();
    }

    public static async Task DropSchemaAsync(string connectionString)
    {
        var schema = new NpgsqlConnectionStringBuilder(connectionString).SearchPath;
        NpgsqlConnection.ClearAllPools();
        await using var connection = new NpgsqlConnection(Builder(TestDatabase).ToString());
        await connection.OpenAsync();
        await using var command = new NpgsqlCommand($"DROP SCHEMA IF EXISTS {schema} CASCADE", connection);
        await command.ExecuteNonQueryAsync();
    }

    private static NpgsqlConnectionStringBuilder Builder(string? database = null)
    {
        var builder = new NpgsqlConnectionStringBuilder(Environment.GetEnvironmentVariable(Variable)) { Timeout = 5, Pooling = false };
        if (database is not null)
            builder.Database = database;
        return builder;
    }

    private static async Task EnsureTestDatabaseAsync()
    {
        await using var connection = new NpgsqlConnection(Builder().ToString());
        await connection.OpenAsync();
        await using (var exists = new NpgsqlCommand("SELECT 1 FROM pg_database WHERE datname = @name", connection))
        {
            exists.Parameters.AddWithValue("name", TestDatabase);
            if (await exists.ExecuteScalarAsync() is not null)
                return;
        }
        try
        {
            await using var create = new NpgsqlCommand($"CREATE DATABASE {TestDatabase}", connection);
            await create.ExecuteNonQueryAsync();
        }
        catch (PostgresException e) when (e.SqlState is PostgresErrorCodes.DuplicateDatabase or PostgresErrorCodes.UniqueViolation)
        {
            // Another test assembly made it at the same moment.
        }
    }

    private static string? Probe()
    {
        var text = Environment.GetEnvironmentVariable(Variable);
        if (string.IsNullOrWhiteSpace(text))
            return $"{Variable} is not set, so the PostgreSQL store tests are skipped.";
        NpgsqlConnectionStringBuilder builder;
        try
        {
            builder = Builder();
        }
        catch (ArgumentException)
        {
            return $"{Variable} is not a valid connection string, so the PostgreSQL store tests are skipped.";
        }
        try
        {
            using var connection = new NpgsqlConnection(builder.ToString());
            connection.Open();
            return null;
        }
        catch (Exception e) when (e is NpgsqlException or TimeoutException or InvalidOperationException)
        {
            // Host and port only: the string may carry a password.
            return $"PostgreSQL at {builder.Host}:{builder.Port} ({Variable}) is unreachable ({e.GetType().Name}), so its tests are skipped.";
        }
    }
}
