/*
 * Chooses the store from the settings: a null or blank Database means SQLite at SqlitePath,
 * anything else PostgreSQL, with the same score cap.
 */
using Kestrano.Ranking;
using Kestrano.Ranking.Postgres;

namespace Kestrano.RankingServer;

internal static class RankingStoreFactory
{
    public static IRankingStore Create(RankingServerOptions options)
    {
        var limits = new RankingLimits { ScoreCap = options.ScoreCap };
        return string.IsNullOrWhiteSpace(options.Database)
            ? new SqliteRankingStore(options.SqlitePath, limits)
            : new PostgresRankingStore(options.Database, limits);
    }
}
