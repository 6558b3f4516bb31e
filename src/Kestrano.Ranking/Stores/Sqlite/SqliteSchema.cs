using System.Globalization;

namespace Kestrano.Ranking;

/// <summary>The tables of the ranking file and the steps that bring an older file up to date.</summary>
internal static class SqliteSchema
{
    public const int Version = 2;

    private static readonly string[] Migrations =
    [
        """
        CREATE TABLE ranking_records (
            seq INTEGER PRIMARY KEY AUTOINCREMENT,
            id TEXT NOT NULL UNIQUE,
            class_name TEXT NOT NULL,
            name TEXT NOT NULL,
            score INTEGER NOT NULL CHECK (score >= 0),
            owner_hash TEXT NOT NULL,
            created_ms INTEGER NOT NULL,
            updated_ms INTEGER NOT NULL
        );
        CREATE INDEX ix_ranking_records_board ON ranking_records (class_name, score DESC, seq);
        CREATE INDEX ix_ranking_records_name ON ranking_records (class_name, name);
        CREATE TABLE name_owners (
            name TEXT NOT NULL PRIMARY KEY,
            owner_hash TEXT NOT NULL,
            created_ms INTEGER NOT NULL
        );
        """,
        // The board index covers what a board reads, so a board is one walk down the index; the stats row
        // of a class gives its count and a version that every write moves on.
        """
        DROP INDEX ix_ranking_records_board;
        CREATE INDEX ix_ranking_records_board ON ranking_records (class_name, score DESC, seq, id, name);
        CREATE TABLE ranking_class_stats (
            class_name TEXT NOT NULL PRIMARY KEY,
            version INTEGER NOT NULL,
            record_count INTEGER NOT NULL
        ) WITHOUT ROWID;
        INSERT INTO ranking_class_stats (class_name, version, record_count)
            SELECT class_name, 1, COUNT(*) FROM ranking_records GROUP BY class_name;
        """,
    ];

    /// <summary>Creates or migrates the schema in one transaction; a file of a newer version is left alone.</summary>
    public static void Migrate(SqliteSession session)
    {
        // WAL is a property of the file: set once, it holds for every later connection.
        session.Execute("PRAGMA journal_mode = WAL;");
        using var transaction = session.Connection.BeginTransaction(deferred: false);
        session.Transaction = transaction;
        try
        {
            using var read = session.Connection.CreateCommand();
            read.Transaction = transaction;
            read.CommandText = "PRAGMA user_version;";
            var version = Convert.ToInt32(read.ExecuteScalar(), CultureInfo.InvariantCulture);
            if (version > Version)
                throw new RankingException(RankingErrorKind.Unavailable, "The ranking database was made by a newer version.");
            for (var step = version; step < Version; step++)
                session.Execute(Migrations[step]);
            if (version != Version)
                session.Execute($"PRAGMA user_version = {Version};");
            transaction.Commit();
        }
        finally
        {
            session.Transaction = null;
        }
    }
}
