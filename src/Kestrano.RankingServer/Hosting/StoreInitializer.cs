/*
 * Awaits the schema setup of the registered store during host start, then logs its kind.
 */
using Kestrano.Ranking;
using Kestrano.Ranking.Postgres;

namespace Kestrano.RankingServer;

/// <summary>Creates or migrates the schema before the server takes requests, so a bad database stops the start.</summary>
internal sealed class StoreInitializer(IRankingStore store, ILogger<StoreInitializer> logger) : IHostedService
{
    public async Task StartAsync(CancellationToken cancellationToken)
    {
        try
        {
            // A store of another type is not initialised, only named in the log.
            var kind = store switch
            {
                SqliteRankingStore sqlite => await Initialize(sqlite.InitializeAsync(cancellationToken), "SQLite"),
                PostgresRankingStore postgres => await Initialize(postgres.InitializeAsync(cancellationToken), "PostgreSQL"),
                _ => store.GetType().Name,
            };
            logger.LogInformation("Ranking store ready: {Kind}", kind);
        }
        catch (RankingException e)
        {
            // The inner message is preferred, being closer to the cause; the rethrow then makes
            // the start fail.
            logger.LogCritical("The ranking database could not be opened: {Reason}", e.InnerException?.Message ?? e.Message);
            throw;
        }
    }

    public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;

    /// <summary>
    /// Awaits the setup inside a switch arm while still yielding a name, as the arms must share one
    /// type.
    /// </summary>
    private static async Task<string> Initialize(Task initialization, string kind)
    {
        await initialization;
        return kind;
    }
}
