using Microsoft.Data.Sqlite;
using SQLitePCL;

namespace Kestrano.Ranking;

/// <summary>
/// What the writer runs, compiled once on its connection. Every value goes in as a parameter. Only the
/// writer's thread uses it, always inside the transaction it began, which holds the file's write lock: a
/// check and the write that depends on it cannot be split by another writer, in this process or another.
/// </summary>
internal sealed class SqliteWriteStatements : IDisposable
{
    // SQLITE_DBSTATUS_CACHE_WRITE: pages this connection has written out, which in WAL mode are log frames.
    private const int PagesWrittenStatus = 9;

    private readonly sqlite3 _db;
    private readonly List<SqliteRawStatement> _all = [];
    private readonly SqliteRawStatement _begin;
    private readonly SqliteRawStatement _commit;
    private readonly SqliteRawStatement _rollback;
    private readonly SqliteRawStatement _nextSeq;
    private readonly SqliteRawStatement _recordHolder;
    private readonly SqliteRawStatement _claimHolder;
    private readonly SqliteRawStatement _skeletonHolder;
    private readonly SqliteRawStatement _claimSkeleton;
    private readonly SqliteRawStatement _ownRecord;
    private readonly SqliteRawStatement _stored;
    private readonly SqliteRawStatement _insert;
    private readonly SqliteRawStatement _update;
    private readonly SqliteRawStatement _markChanged;
    private readonly SqliteRawStatement _putReplay;
    private readonly SqliteRawStatement _dropReplay;
    private readonly SqliteRawStatement _courseHolder;

    public SqliteWriteStatements(SqliteConnection connection)
    {
        _db = connection.Handle ?? throw new InvalidOperationException("The writer's connection is not open.");
        var made = _all;
        SqliteRawStatement Prepare(string sql)
        {
            var statement = new SqliteRawStatement(_db, sql);
            made.Add(statement);
            return statement;
        }
        try
        {
            // IMMEDIATE takes the write lock up front, waiting out another process's writer within the busy timeout.
            _begin = Prepare("BEGIN IMMEDIATE");
            _commit = Prepare("COMMIT");
            _rollback = Prepare("ROLLBACK");
            _nextSeq = Prepare("SELECT next_seq FROM ranking_class_stats WHERE class_name = ?1");
            _recordHolder = Prepare("SELECT owner_hash FROM ranking_records WHERE name = ?1 LIMIT 1");
            _claimHolder = Prepare("SELECT owner_hash FROM name_owners WHERE name = ?1");
            _skeletonHolder = Prepare("SELECT owner_hash FROM name_skeletons WHERE skeleton = ?1");
            _claimSkeleton = Prepare("INSERT OR IGNORE INTO name_skeletons (skeleton, owner_hash, created_ms) VALUES (?1, ?2, ?3)");
            // The first record of the installation's own under the name, as a find by name would list it; by the
            // name index, which the planner would pass over for the class's list in insertion order.
            _ownRecord = Prepare(
                "SELECT id, score FROM ranking_records INDEXED BY ix_ranking_records_name "
                + "WHERE name = ?1 AND class_name = ?2 AND owner_hash = ?3 ORDER BY seq LIMIT 1");
            _stored = Prepare("SELECT owner_hash, name, score, verified FROM ranking_records WHERE id = ?1 AND class_name = ?2");
            _insert = Prepare(
                "INSERT INTO ranking_records (id, class_name, seq, name, score, owner_hash, created_ms, updated_ms, verified) "
                + "VALUES (?1, ?2, ?3, ?4, ?5, ?6, ?7, ?7, ?8)");
            // A raised score is proven only by the replay that comes with it, if any.
            _update = Prepare(
                "UPDATE ranking_records SET score = ?1, updated_ms = ?2, verified = ?6 "
                + "WHERE id = ?3 AND class_name = ?4 AND owner_hash = ?5 AND score < ?1 RETURNING name");
            _putReplay = Prepare("INSERT OR REPLACE INTO ranking_replays (id, replay, class_name, seed) VALUES (?1, ?2, ?3, ?4)");
            _courseHolder = Prepare("SELECT id FROM ranking_replays WHERE class_name = ?1 AND seed = ?2");
            _dropReplay = Prepare("DELETE FROM ranking_replays WHERE id = ?1");
            _markChanged = Prepare(
                "INSERT INTO ranking_class_stats (class_name, version, record_count, next_seq) VALUES (?1, 1, ?2, ?3) "
                + "ON CONFLICT (class_name) DO UPDATE SET version = version + 1, "
                + "record_count = record_count + excluded.record_count, next_seq = MAX(next_seq, excluded.next_seq)");
        }
        catch
        {
            foreach (var statement in made)
                statement.Dispose();
            throw;
        }
    }

    /// <summary>The text of every statement the writer runs.</summary>
    public IEnumerable<string> Texts => _all.Select(statement => statement.Sql);

    public void Begin() => _begin.Run();

    public void Commit() => _commit.Run();

    /// <summary>Undoes the open transaction, if SQLite has not already ended it after a failure.</summary>
    public void Rollback()
    {
        if (raw.sqlite3_get_autocommit(_db) == 0)
            _rollback.Run();
    }

    /// <summary>The seq that the next record of the class gets: its insertion order.</summary>
    public long NextSeq(string className)
    {
        try
        {
            _nextSeq.Bind(1, className);
            return _nextSeq.Step() ? _nextSeq.Int64(0) : 1;
        }
        finally
        {
            _nextSeq.Reset();
        }
    }

    /// <summary>
    /// Inserts the record unless another installation holds the name, or a name of the same look (skeleton)
    /// when the name is new. A refusal has written nothing.
    /// </summary>
    public RankingRecord Insert(string id, string className, string name, string skeleton, int score, string ownerHash, long seq, long now, byte[]? replay, int seed)
    {
        // The name belongs to whoever has records under it, or else to an older claim; a new name is claimed
        // by the record itself, and its look by a skeleton row.
        var holder = Holder(_recordHolder, name) ?? Holder(_claimHolder, name);
        if (holder is not null && !string.Equals(holder, ownerHash, StringComparison.Ordinal))
            throw NameTaken();
        if (holder is null)
        {
            var lookHolder = Holder(_skeletonHolder, skeleton);
            if (lookHolder is not null && !string.Equals(lookHolder, ownerHash, StringComparison.Ordinal))
                throw NameTaken();
            if (lookHolder is null)
            {
                _claimSkeleton.Bind(1, skeleton);
                _claimSkeleton.Bind(2, ownerHash);
                _claimSkeleton.Bind(3, now);
                _claimSkeleton.Run();
            }
        }

        _insert.Bind(1, id);
        _insert.Bind(2, className);
        _insert.Bind(3, seq);
        _insert.Bind(4, name);
        _insert.Bind(5, score);
        _insert.Bind(6, ownerHash);
        _insert.Bind(7, now);
        _insert.Bind(8, replay is null ? 0 : 1);
        _insert.Run();
        if (replay is not null)
            PutReplay(id, className, replay, seed);
        return new RankingRecord(id, className, name, score, replay is not null);
    }

    /// <summary>
    /// Raises the score where id, class and owner all match and the stored score is lower, in one statement; a
    /// miss is then told apart as the owner's record left as it was (its stored record comes back, unwritten),
    /// another owner's record or no record. A refusal has written nothing.
    /// </summary>
    public (RankingRecord Record, bool Wrote) UpdateScore(string className, string id, int score, string ownerHash, long now, byte[]? replay, int seed)
    {
        string? name;
        try
        {
            _update.Bind(1, score);
            _update.Bind(2, now);
            _update.Bind(3, id);
            _update.Bind(4, className);
            _update.Bind(5, ownerHash);
            _update.Bind(6, replay is null ? 0 : 1);
            name = _update.Step() ? _update.Text(0) : null;
            while (_update.Step())
            {
            }
        }
        finally
        {
            _update.Reset();
        }
        if (name is not null)
        {
            // The replay of the score before is no proof of this one.
            if (replay is not null)
                PutReplay(id, className, replay, seed);
            else
            {
                _dropReplay.Bind(1, id);
                _dropReplay.Run();
            }
            return (new RankingRecord(id, className, name, score, replay is not null), true);
        }

        try
        {
            _stored.Bind(1, id);
            _stored.Bind(2, className);
            if (!_stored.Step())
                throw new RankingException(RankingErrorKind.NotFound, "No such record.");
            if (!string.Equals(_stored.Text(0), ownerHash, StringComparison.Ordinal))
                throw new RankingException(RankingErrorKind.Forbidden, "The record belongs to another installation.");
            // A replayed or late save with a lower score: the best stays.
            return (new RankingRecord(id, className, _stored.Text(1)!, (int)_stored.Int64(2), _stored.Int64(3) != 0), false);
        }
        finally
        {
            _stored.Reset();
        }
    }

    private void PutReplay(string id, string className, byte[] replay, int seed)
    {
        _putReplay.Bind(1, id);
        _putReplay.Bind(2, replay);
        _putReplay.Bind(3, className);
        _putReplay.Bind(4, seed);
        _putReplay.Run();
    }

    /// <summary>The record whose verified score the challenge of this class and seed proves, if any.</summary>
    public string? CourseHolder(string className, int seed)
    {
        try
        {
            _courseHolder.Bind(1, className);
            _courseHolder.Bind(2, seed);
            return _courseHolder.Step() ? _courseHolder.Text(0) : null;
        }
        finally
        {
            _courseHolder.Reset();
        }
    }

    /// <summary>The id and score of the installation's first record of the name in the class, if it has one.</summary>
    public (string Id, int Score)? OwnRecord(string className, string name, string ownerHash)
    {
        try
        {
            _ownRecord.Bind(1, name);
            _ownRecord.Bind(2, className);
            _ownRecord.Bind(3, ownerHash);
            return _ownRecord.Step() ? (_ownRecord.Text(0)!, (int)_ownRecord.Int64(1)) : null;
        }
        finally
        {
            _ownRecord.Reset();
        }
    }

    /// <summary>Moves the class's version on, adds the inserted records to its count and keeps its next seq.</summary>
    public void MarkChanged(string className, long added, long nextSeq)
    {
        _markChanged.Bind(1, className);
        _markChanged.Bind(2, added);
        _markChanged.Bind(3, nextSeq);
        _markChanged.Run();
    }

    /// <summary>Pages written to the log since the last call.</summary>
    public int TakePagesWritten()
    {
        raw.sqlite3_db_status(_db, PagesWrittenStatus, out var current, out _, 1);
        return current;
    }

    public void Dispose()
    {
        foreach (var statement in new[] { _begin, _commit, _rollback, _nextSeq, _recordHolder, _claimHolder, _skeletonHolder, _claimSkeleton, _ownRecord, _stored, _insert, _update, _markChanged, _putReplay, _dropReplay, _courseHolder })
            statement.Dispose();
    }

    private static RankingException NameTaken() => new(RankingErrorKind.NameTaken, "The name is already in use.");

    private static string? Holder(SqliteRawStatement query, string name)
    {
        try
        {
            query.Bind(1, name);
            return query.Step() ? query.Text(0) : null;
        }
        finally
        {
            query.Reset();
        }
    }
}
