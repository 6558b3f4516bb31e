using System.Globalization;

namespace Kestrano.Ranking;

/// <summary>The tables of the ranking file and the steps that bring an older file up to date.</summary>
internal static class SqliteSchema
{
    public const int Version = 9;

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
        // The records are kept in the order of their ids, which start with the creation time, so an insert
        // appends to one b-tree instead of to the row table, its id index and the AUTOINCREMENT counter, and
        // an update finds its row in one look-up. seq keeps its values and meaning (insertion order within
        // a class); the next one of each class is kept in its stats row, which every write moves on anyway.
        // The name index leads with the name and holds the owner, so it also answers who holds a name: a
        // name is held by the installation whose records carry it, and a new name needs no claim row of its
        // own. name_owners keeps the claims made before; a name without records is still looked up there.
        """
        CREATE TABLE ranking_records_by_id (
            id TEXT NOT NULL PRIMARY KEY,
            class_name TEXT NOT NULL,
            seq INTEGER NOT NULL,
            name TEXT NOT NULL,
            score INTEGER NOT NULL CHECK (score >= 0),
            owner_hash TEXT NOT NULL,
            created_ms INTEGER NOT NULL,
            updated_ms INTEGER NOT NULL
        ) WITHOUT ROWID;
        INSERT INTO ranking_records_by_id (id, class_name, seq, name, score, owner_hash, created_ms, updated_ms)
            SELECT id, class_name, seq, name, score, owner_hash, created_ms, updated_ms FROM ranking_records ORDER BY id;
        DROP TABLE ranking_records;
        ALTER TABLE ranking_records_by_id RENAME TO ranking_records;
        CREATE INDEX ix_ranking_records_board ON ranking_records (class_name, score DESC, seq, id, name);
        CREATE INDEX ix_ranking_records_name ON ranking_records (name, class_name, owner_hash);
        ALTER TABLE ranking_class_stats ADD COLUMN next_seq INTEGER NOT NULL DEFAULT 1;
        UPDATE ranking_class_stats SET next_seq =
            COALESCE((SELECT MAX(seq) + 1 FROM ranking_records WHERE ranking_records.class_name = ranking_class_stats.class_name), 1);
        INSERT OR IGNORE INTO ranking_class_stats (class_name, version, record_count, next_seq)
            SELECT class_name, 1, COUNT(*), MAX(seq) + 1 FROM ranking_records GROUP BY class_name;
        """,
        // A confusable skeleton (see ConfusableSkeleton) belongs to one installation: the first to register a name
        // of that look. The rows of the names stored before are made by SkeletonBackfill right after.
        """
        CREATE TABLE name_skeletons (
            skeleton TEXT NOT NULL PRIMARY KEY,
            owner_hash TEXT NOT NULL,
            created_ms INTEGER NOT NULL
        ) WITHOUT ROWID;
        """,
        // A record whose score its replay proved is verified; the board index covers the mark too, so a board
        // is still one walk down it. Replays live in a table of their own, apart from the small rows that
        // boards and writes go through.
        """
        ALTER TABLE ranking_records ADD COLUMN verified INTEGER NOT NULL DEFAULT 0;
        DROP INDEX ix_ranking_records_board;
        CREATE INDEX ix_ranking_records_board ON ranking_records (class_name, score DESC, seq, id, name, verified);
        CREATE TABLE ranking_replays (
            id TEXT NOT NULL PRIMARY KEY,
            replay BLOB NOT NULL
        );
        """,
        // Replays are public, so one challenge (a class and the seed of its course) proves one record only.
        // Replays kept before have no seed noted and hold none.
        """
        ALTER TABLE ranking_replays ADD COLUMN class_name TEXT;
        ALTER TABLE ranking_replays ADD COLUMN seed INTEGER;
        CREATE UNIQUE INDEX ix_ranking_replays_course ON ranking_replays (class_name, seed) WHERE seed IS NOT NULL;
        """,
        // The operator's: hidden records live apart, so boards, finds and counts never pass over them, and
        // their replays stay where they were, still holding their challenges. Banned installations may not write.
        """
        CREATE TABLE ranking_hidden_records (
            id TEXT NOT NULL PRIMARY KEY,
            class_name TEXT NOT NULL,
            seq INTEGER NOT NULL,
            name TEXT NOT NULL,
            score INTEGER NOT NULL,
            owner_hash TEXT NOT NULL,
            created_ms INTEGER NOT NULL,
            updated_ms INTEGER NOT NULL,
            verified INTEGER NOT NULL,
            hidden_ms INTEGER NOT NULL
        ) WITHOUT ROWID;
        CREATE INDEX ix_ranking_hidden_records_name ON ranking_hidden_records (name);
        CREATE TABLE banned_installations (
            owner_hash TEXT NOT NULL PRIMARY KEY,
            reason TEXT,
            banned_ms INTEGER NOT NULL
        ) WITHOUT ROWID;
        """,
        // Challenge tickets (TicketBook) are kept by the hash of their text. A proven score far above the board or
        // its installation's own is pending: kept with its replay, unmarked, until the operator looks at it.
        // A course is bound for good to the record it first proved, in its canonical form (seeds that give the
        // same draws are one course), also once that record takes another replay or drops its mark. The
        // courses of the replays kept now are bound to their records, the oldest first where two are one course.
        """
        CREATE TABLE ranking_courses (
            class_name TEXT NOT NULL,
            course INTEGER NOT NULL,
            id TEXT NOT NULL,
            PRIMARY KEY (class_name, course)
        ) WITHOUT ROWID;
        INSERT OR IGNORE INTO ranking_courses (class_name, course, id)
            SELECT p.class_name, CASE WHEN p.seed = -2147483648 THEN 2147483647 ELSE abs(p.seed) END, p.id
            FROM ranking_replays p JOIN ranking_records r ON r.id = p.id
            WHERE p.seed IS NOT NULL ORDER BY r.seq;
        DROP INDEX ix_ranking_replays_course;
        UPDATE ranking_replays SET seed = CASE WHEN seed = -2147483648 THEN 2147483647 ELSE abs(seed) END WHERE seed IS NOT NULL;

        CREATE TABLE ranking_tickets (
            token_hash TEXT NOT NULL PRIMARY KEY,
            owner_hash TEXT NOT NULL,
            class_name TEXT NOT NULL,
            seed INTEGER NOT NULL,
            issued_ms INTEGER NOT NULL,
            expires_ms INTEGER NOT NULL,
            state INTEGER NOT NULL,
            used_by TEXT
        ) WITHOUT ROWID;
        CREATE INDEX ix_ranking_tickets_owner ON ranking_tickets (owner_hash, issued_ms);
        CREATE INDEX ix_ranking_tickets_expires ON ranking_tickets (expires_ms);
        ALTER TABLE ranking_records ADD COLUMN pending INTEGER NOT NULL DEFAULT 0;
        CREATE INDEX ix_ranking_records_pending ON ranking_records (class_name, pending) WHERE pending = 1;
        """,
        // A hidden record keeps its pending state, to be decided when it is shown again or while it is hidden.
        // Those hidden before lost the flag; a hidden record that keeps a replay but not the seal can only
        // have been pending (a replay is kept for nothing else), so the flag comes back for them.
        """
        ALTER TABLE ranking_hidden_records ADD COLUMN pending INTEGER NOT NULL DEFAULT 0;
        UPDATE ranking_hidden_records SET pending = 1 WHERE verified = 0 AND id IN (SELECT id FROM ranking_replays);
        """,
    ];

    /// <summary>
    /// Indexes that serve reads only, made at every open when missing: a file of any version gains them
    /// without a step of its own, and an older version of the store opens the file with them as it did before.
    /// A list in insertion order reads this one instead of sorting the whole class; each insert adds to the
    /// end of its class's range, so a batch of inserts writes one more page, not one more page each.
    /// </summary>
    private const string ReadIndexes =
        "CREATE INDEX IF NOT EXISTS ix_ranking_records_order ON ranking_records (class_name, seq, id, name, score, verified);";

    /// <summary>The schema version whose step is followed by the skeletons of the names stored before it.</summary>
    private const int SkeletonsAdded = 4;

    /// <summary>
    /// Skeletons made by an earlier rule (<see cref="Kestrano.Names.ConfusableSkeleton.Rule"/>) no longer meet the
    /// names of the same look: every held name gets its skeleton by the current rule too, the oldest holder first.
    /// The rule lives in a table of its own, beside the schema's version, so it moves on by itself.
    /// </summary>
    private static void RedrawSkeletons(SqliteSession session, bool fresh)
    {
        session.Execute("CREATE TABLE IF NOT EXISTS name_skeleton_rule (rule INTEGER NOT NULL);");
        using var read = session.Connection.CreateCommand();
        read.Transaction = session.Transaction;
        read.CommandText = "SELECT MAX(rule) FROM name_skeleton_rule;";
        long? stored = read.ExecuteScalar() is long r ? r : null;
        if (stored >= Kestrano.Names.ConfusableSkeleton.Rule) return;
        if (!fresh && (stored ?? 1) < Kestrano.Names.ConfusableSkeleton.Rule) SkeletonBackfill.Run(session);
        session.Execute($"DELETE FROM name_skeleton_rule; INSERT INTO name_skeleton_rule (rule) VALUES ({Kestrano.Names.ConfusableSkeleton.Rule});");
    }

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
            {
                session.Execute(Migrations[step]);
                if (step + 1 == SkeletonsAdded)
                    SkeletonBackfill.Run(session);
            }
            if (version != Version)
                session.Execute($"PRAGMA user_version = {Version};");
            session.Execute(ReadIndexes);
            RedrawSkeletons(session, fresh: version == 0);
            transaction.Commit();
        }
        finally
        {
            session.Transaction = null;
        }
    }
}
