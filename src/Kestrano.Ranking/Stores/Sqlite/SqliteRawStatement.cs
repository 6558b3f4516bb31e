using Microsoft.Data.Sqlite;
using SQLitePCL;

namespace Kestrano.Ranking;

/// <summary>
/// A statement compiled once on the writer's connection and run straight through SQLite's own calls. The
/// writer runs a handful of statements tens of thousands of times a second; going through the ADO.NET
/// command for each costs more than SQLite's work itself (a data reader per run, every parameter looked up
/// by name). Parameters are bound by position (?1, ?2, ...). Failures come out as <see cref="SqliteException"/>,
/// as they do from the ADO.NET layer. One caller at a time.
/// </summary>
internal sealed class SqliteRawStatement : IDisposable
{
    private readonly sqlite3 _db;
    private readonly sqlite3_stmt _statement;

    public SqliteRawStatement(sqlite3 db, string sql)
    {
        _db = db;
        Sql = sql;
        var rc = raw.sqlite3_prepare_v2(db, sql, out _statement);
        if (rc != raw.SQLITE_OK)
        {
            _statement?.Dispose();
            throw Failure(rc);
        }
    }

    public void Bind(int position, string value) => Check(raw.sqlite3_bind_text(_statement, position, value));

    public void Bind(int position, long value) => Check(raw.sqlite3_bind_int64(_statement, position, value));

    public void Bind(int position, ReadOnlySpan<byte> value) => Check(raw.sqlite3_bind_blob(_statement, position, value));

    public string Sql { get; }

    /// <summary>Moves to the next row: true when there is one, false when the statement has finished.</summary>
    public bool Step()
    {
        var rc = raw.sqlite3_step(_statement);
        return rc switch
        {
            raw.SQLITE_ROW => true,
            raw.SQLITE_DONE => false,
            _ => throw Failure(rc),
        };
    }

    /// <summary>Runs the statement to its end and makes it ready for the next run.</summary>
    public void Run()
    {
        try
        {
            while (Step())
            {
            }
        }
        finally
        {
            Reset();
        }
    }

    /// <summary>Ends the current run (its error, if any, was already thrown by <see cref="Step"/>).</summary>
    public void Reset() => raw.sqlite3_reset(_statement);

    public string? Text(int column) =>
        raw.sqlite3_column_type(_statement, column) == raw.SQLITE_NULL
            ? null
            : raw.sqlite3_column_text(_statement, column).utf8_to_string();

    public long Int64(int column) => raw.sqlite3_column_int64(_statement, column);

    public void Dispose() => _statement.Dispose();

    private void Check(int rc)
    {
        if (rc != raw.SQLITE_OK)
            throw Failure(rc);
    }

    private SqliteException Failure(int rc) =>
        new(raw.sqlite3_errmsg(_db).utf8_to_string() ?? $"SQLite error {rc}.", rc, raw.sqlite3_extended_errcode(_db));
}
