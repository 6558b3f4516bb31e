/*
 * Runs the operator's SQL for looking up, hiding, renaming, deciding, banning and deleting.
 * Nothing here opens a connection or commits: the store passes both in, and for a change it
 * commits only after the method returns, so a thrown RankingException also undoes the statements
 * that ran before it. A record sits in ranking_records or, while hidden, in
 * ranking_hidden_records, so work on records has to consider both tables. Names involve two more
 * tables, name_owners for the exact name and name_skeletons for its look, which rename, release
 * and delete keep in step. All statements go through Command, mostly by way of RunAsync and
 * ScalarAsync.
 */
using Kestrano.Names;
using Npgsql;

namespace Kestrano.Ranking.Postgres;

/// <summary>
/// The operator's changes to a PostgreSQL ranking, each in one transaction. A hidden record moves to a table of
/// its own (boards, finds and counts never look at it); the change triggers tell every server instance of the
/// classes a change touched. Names are claimed through the primary key of name_owners, as the writers claim
/// them, so a rename and a game's insert of the same name cannot both win.
/// </summary>
internal static class PostgresModeration
{
    /// <summary>
    /// HideAsync uses this list for both the INSERT and the SELECT, so the columns line up by
    /// position. UnhideAsync spells out the same columns in the same order, so a column added here
    /// must be added there too. hidden_ms is left out because only the hidden table has it.
    /// </summary>
    private const string Columns = "seq, id, class_name, name, score, owner_hash, created_ms, updated_ms, verified, replay, replay_seed, pending";

    /// <summary>
    /// Tries the visible table first, then the hidden one; which table answered becomes the
    /// record's Hidden flag. Null means neither has the id. It takes no row lock, and the
    /// transaction may be null for a plain lookup.
    /// </summary>
    public static async Task<ModeratedRecord?> GetAsync(NpgsqlConnection connection, NpgsqlTransaction? transaction, string id, CancellationToken ct)
    {
        foreach (var (table, hidden) in new[] { ("ranking_records", false), ("ranking_hidden_records", true) })
        {
            await using var command = Command(connection, transaction, $"SELECT class_name, name, score, verified, owner_hash, pending FROM {table} WHERE id = $1", id);
            await using var reader = await command.ExecuteReaderAsync(ct);
            if (await reader.ReadAsync(ct))
                return new ModeratedRecord(id, reader.GetString(0), reader.GetString(1), reader.GetInt32(2), reader.GetBoolean(3), hidden, reader.GetString(4),
                    reader.GetBoolean(5));
        }
        return null;
    }

    /// <summary>
    /// Takes the classes in the order given and lists each by falling score, visible and hidden
    /// records together, so the result as a whole is not sorted by score. Pending rows are reported
    /// as not verified without reading that column.
    /// </summary>
    public static async Task<IReadOnlyList<ModeratedRecord>> ListPendingAsync(NpgsqlConnection connection, IReadOnlyList<string> classes, int limit, CancellationToken ct)
    {
        var found = new List<ModeratedRecord>();
        foreach (var className in classes)
        {
            // ORDER BY and LIMIT apply to the whole union, not to its second half. The limit is
            // what remains: with a limit of 50 and 30 found in the first class, the second class
            // is asked for 20 at most.
            await using var command = Command(connection, null,
                "SELECT id, name, score, owner_hash, false FROM ranking_records WHERE class_name = $1 AND pending "
                + "UNION ALL SELECT id, name, score, owner_hash, true FROM ranking_hidden_records WHERE class_name = $1 AND pending "
                + "ORDER BY score DESC, id LIMIT $2", className, (long)(limit - found.Count));
            await using var reader = await command.ExecuteReaderAsync(ct);
            while (await reader.ReadAsync(ct))
                found.Add(new ModeratedRecord(reader.GetString(0), className, reader.GetString(1), reader.GetInt32(2), false, reader.GetBoolean(4),
                    reader.GetString(3), Pending: true));
            if (found.Count >= limit)
                break;
        }
        return found;
    }

    /// <summary>
    /// Returns true when the record was pending and is now decided, false when it was not pending
    /// and so stays untouched. A hidden record can be decided as well and stays hidden.
    /// </summary>
    public static async Task<bool> DecideAsync(NpgsqlConnection connection, NpgsqlTransaction transaction, string id, PendingDecision decision, CancellationToken ct)
    {
        // Read under a row lock, so that a raise by the game cannot slip between the look and the decision.
        foreach (var table in new[] { "ranking_records", "ranking_hidden_records" })
        {
            var pending = await ScalarAsync<bool?>(connection, transaction, $"SELECT pending FROM {table} WHERE id = $1 FOR UPDATE", [id], ct);
            // The pending column is NOT NULL in both tables, so null can only mean that this table
            // has no such row; the next table is tried.
            if (pending is null)
                continue;
            if (pending == false)
                return false;
            // Refused, the replay proves nothing here any more; its course stays bound to the record, so it cannot
            // be sent again for another's seal.
            await RunAsync(connection, transaction, decision == PendingDecision.Approve
                ? $"UPDATE {table} SET verified = true, pending = false WHERE id = $1"
                : $"UPDATE {table} SET verified = false, pending = false, replay = NULL, replay_seed = NULL WHERE id = $1", [id], ct);
            return true;
        }
        throw new RankingException(RankingErrorKind.NotFound, "No such record.");
    }

    /// <summary>
    /// Moves the row to the hidden table and returns false if it is already there. seq goes along,
    /// so that the record can later return to its old place among equal scores.
    /// </summary>
    public static async Task<bool> HideAsync(NpgsqlConnection connection, NpgsqlTransaction transaction, string id, long now, CancellationToken ct)
    {
        var record = await GetAsync(connection, transaction, id, ct) ?? throw new RankingException(RankingErrorKind.NotFound, "No such record.");
        if (record.Hidden)
            return false;
        // The copy reads from ranking_records, so it must run before the delete below.
        await RunAsync(connection, transaction,
            $"INSERT INTO ranking_hidden_records ({Columns}, hidden_ms) SELECT {Columns}, $2 FROM ranking_records WHERE id = $1", [id, now], ct);
        await RunAsync(connection, transaction, "DELETE FROM ranking_records WHERE id = $1", [id], ct);
        return true;
    }

    /// <summary>
    /// Moves the row back, false if it is not hidden. seq is an identity column GENERATED ALWAYS,
    /// so the insert needs OVERRIDING SYSTEM VALUE to keep the old number. "taken" is true when a
    /// visible record of the class has the same replay_seed; the record then loses its seal, its
    /// replay and its pending state. With a null replay_seed the comparison never matches, and
    /// everything comes back as it was.
    /// </summary>
    public static async Task<bool> UnhideAsync(NpgsqlConnection connection, NpgsqlTransaction transaction, string id, CancellationToken ct)
    {
        var record = await GetAsync(connection, transaction, id, ct) ?? throw new RankingException(RankingErrorKind.NotFound, "No such record.");
        if (!record.Hidden)
            return false;
        // A challenge proves one record: should another have taken it meanwhile, this one comes back unproven.
        await RunAsync(connection, transaction,
            "INSERT INTO ranking_records (seq, id, class_name, name, score, owner_hash, created_ms, updated_ms, verified, replay, replay_seed, pending) OVERRIDING SYSTEM VALUE "
            + "SELECT h.seq, h.id, h.class_name, h.name, h.score, h.owner_hash, h.created_ms, h.updated_ms, "
            + "h.verified AND NOT taken, CASE WHEN taken THEN NULL ELSE h.replay END, CASE WHEN taken THEN NULL ELSE h.replay_seed END, h.pending AND NOT taken "
            + "FROM ranking_hidden_records h, LATERAL (SELECT EXISTS (SELECT 1 FROM ranking_records r WHERE r.class_name = h.class_name AND r.replay_seed = h.replay_seed) AS taken) AS t "
            + "WHERE h.id = $1", [id], ct);
        await RunAsync(connection, transaction, "DELETE FROM ranking_hidden_records WHERE id = $1", [id], ct);
        return true;
    }

    /// <summary>
    /// Moves a name, with its records in every class, to newName under the same holder, and returns
    /// how many records changed, hidden ones included.
    /// </summary>
    public static async Task<int> RenameAsync(NpgsqlConnection connection, NpgsqlTransaction transaction, string name, string newName, long now, CancellationToken ct)
    {
        // The lock keeps the old name's row unchanged until the transaction ends.
        var holder = await ScalarAsync<string>(connection, transaction, "SELECT owner_hash FROM name_owners WHERE name = $1 FOR UPDATE", [name], ct)
            ?? throw new RankingException(RankingErrorKind.NotFound, "Nobody holds the name.");
        // Checked after the lookup, so an unheld name still fails with NotFound. Without this
        // return, the claim below would find the name already held by the same holder, and the
        // later delete would then remove that only claim.
        if (name == newName)
            return 0;
        await RunAsync(connection, transaction,
            "INSERT INTO name_owners (name, owner_hash, created_ms) VALUES ($1, $2, $3) ON CONFLICT (name) DO NOTHING", [newName, holder, now], ct);
        // The insert does nothing when the name exists, so reading the owner back tells the cases
        // apart: a new claim and a name the holder already had both pass, another's name is
        // refused.
        if (await ScalarAsync<string>(connection, transaction, "SELECT owner_hash FROM name_owners WHERE name = $1 FOR UPDATE", [newName], ct) != holder)
            throw new RankingException(RankingErrorKind.NameTaken, "Another installation holds the new name.");
        var skeleton = ConfusableSkeleton.Of(newName);
        await RunAsync(connection, transaction,
            "INSERT INTO name_skeletons (skeleton, owner_hash, created_ms) VALUES ($1, $2, $3) ON CONFLICT (skeleton) DO NOTHING", [skeleton, holder, now], ct);
        // Same pattern for the look: the holder may already own this skeleton, for instance when
        // the new name resembles the old one. A refusal here also undoes the claim on newName.
        if (await ScalarAsync<string>(connection, transaction, "SELECT owner_hash FROM name_skeletons WHERE skeleton = $1", [skeleton], ct) != holder)
            throw new RankingException(RankingErrorKind.NameTaken, "Another installation holds a name that looks like the new one.");
        var renamed = 0;
        foreach (var table in new[] { "ranking_records", "ranking_hidden_records" })
            renamed += await RunAsync(connection, transaction, $"UPDATE {table} SET name = $1, updated_ms = $2 WHERE name = $3", [newName, now, name], ct);
        await RunAsync(connection, transaction, "DELETE FROM name_owners WHERE name = $1", [name], ct);
        // Runs once newName is in name_owners, so if both names share a look, the skeleton row is
        // found to be still in use and stays.
        await FreeLookAsync(connection, transaction, name, holder, ct);
        return renamed;
    }

    /// <summary>
    /// Gives up a name that no record carries, so that it can be claimed again.
    /// </summary>
    public static async Task ReleaseAsync(NpgsqlConnection connection, NpgsqlTransaction transaction, string name, CancellationToken ct)
    {
        // Falls back to the holder of the look when the name itself has no row. The delete from
        // name_owners then removes nothing, and FreeLookAsync decides whether the skeleton can go.
        var holder = await ScalarAsync<string>(connection, transaction, "SELECT owner_hash FROM name_owners WHERE name = $1 FOR UPDATE", [name], ct)
            ?? await ScalarAsync<string>(connection, transaction, "SELECT owner_hash FROM name_skeletons WHERE skeleton = $1", [ConfusableSkeleton.Of(name)], ct)
            ?? throw new RankingException(RankingErrorKind.NotFound, "Nobody holds the name.");
        // Hidden records block the release too: unhiding restores a record with its name but does
        // not claim that name again.
        foreach (var table in new[] { "ranking_records", "ranking_hidden_records" })
        {
            if (await ScalarAsync<int?>(connection, transaction, $"SELECT 1 FROM {table} WHERE name = $1 LIMIT 1", [name], ct) is not null)
                throw new RankingException(RankingErrorKind.NameTaken, "Records still carry the name: rename or delete them first.");
        }
        await RunAsync(connection, transaction, "DELETE FROM name_owners WHERE name = $1", [name], ct);
        await FreeLookAsync(connection, transaction, name, holder, ct);
    }

    /// <summary>
    /// A second ban changes nothing and returns false; the first reason and time stay. Records and
    /// names are left alone.
    /// </summary>
    public static async Task<bool> BanAsync(NpgsqlConnection connection, NpgsqlTransaction transaction, string ownerHash, string? reason, long now, CancellationToken ct) =>
        await RunAsync(connection, transaction,
            "INSERT INTO banned_installations (owner_hash, reason, banned_ms) VALUES ($1, $2, $3) ON CONFLICT (owner_hash) DO NOTHING", [ownerHash, (object?)reason ?? DBNull.Value, now], ct) > 0;

    public static async Task<bool> UnbanAsync(NpgsqlConnection connection, NpgsqlTransaction transaction, string ownerHash, CancellationToken ct) =>
        await RunAsync(connection, transaction, "DELETE FROM banned_installations WHERE owner_hash = $1", [ownerHash], ct) > 0;

    public static async Task<bool> IsBannedAsync(NpgsqlConnection connection, string ownerHash, CancellationToken ct) =>
        await ScalarAsync<int?>(connection, null, "SELECT 1 FROM banned_installations WHERE owner_hash = $1", [ownerHash], ct) is not null;

    /// <summary>
    /// Removes the installation's names, looks and records, visible and hidden. The counts returned
    /// cover name_owners rows and records, not skeletons. A ban is kept, so a banned installation
    /// remains banned.
    /// </summary>
    public static async Task<DeletedInstallation> DeleteAsync(NpgsqlConnection connection, NpgsqlTransaction transaction, string ownerHash, CancellationToken ct)
    {
        var names = await RunAsync(connection, transaction, "DELETE FROM name_owners WHERE owner_hash = $1", [ownerHash], ct);
        await RunAsync(connection, transaction, "DELETE FROM name_skeletons WHERE owner_hash = $1", [ownerHash], ct);
        var records = await RunAsync(connection, transaction, "DELETE FROM ranking_records WHERE owner_hash = $1", [ownerHash], ct)
            + await RunAsync(connection, transaction, "DELETE FROM ranking_hidden_records WHERE owner_hash = $1", [ownerHash], ct);
        return new DeletedInstallation(records, names);
    }

    /// <summary>Frees the look of a name its holder no longer has, unless another of its names has the same look.</summary>
    private static async Task FreeLookAsync(NpgsqlConnection connection, NpgsqlTransaction transaction, string name, string holder, CancellationToken ct)
    {
        var skeleton = ConfusableSkeleton.Of(name);
        // name_owners stores no skeleton, so the look of each remaining name is worked out here.
        // The block closes the reader before the delete below, since a connection can serve only
        // one open reader at a time.
        await using (var names = Command(connection, transaction, "SELECT name FROM name_owners WHERE owner_hash = $1", holder))
        await using (var reader = await names.ExecuteReaderAsync(ct))
        {
            while (await reader.ReadAsync(ct))
            {
                if (reader.GetString(0) != name && ConfusableSkeleton.Of(reader.GetString(0)) == skeleton)
                    return;
            }
        }
        // The owner condition matters for a name marked skeleton_exempt, whose look belongs to
        // another installation: nothing is deleted then.
        await RunAsync(connection, transaction, "DELETE FROM name_skeletons WHERE skeleton = $1 AND owner_hash = $2", [skeleton, holder], ct);
    }

    /// <summary>
    /// Parameters carry no name, so Npgsql binds them by position: the first value is $1, the
    /// second $2. The order of the values must follow the SQL, and the caller disposes the command.
    /// </summary>
    private static NpgsqlCommand Command(NpgsqlConnection connection, NpgsqlTransaction? transaction, string sql, params object[] values)
    {
        var command = new NpgsqlCommand(sql, connection, transaction);
        foreach (var value in values)
            command.Parameters.Add(new NpgsqlParameter { Value = value });
        return command;
    }

    private static async Task<int> RunAsync(NpgsqlConnection connection, NpgsqlTransaction? transaction, string sql, object[] values, CancellationToken ct)
    {
        await using var command = Command(connection, transaction, sql, values);
        return await command.ExecuteNonQueryAsync(ct);
    }

    /// <summary>
    /// No row and SQL NULL both give default. For a plain value type that would be 0 or false, so
    /// callers that must notice a missing row ask for int? or bool?, where it is null.
    /// </summary>
    private static async Task<T?> ScalarAsync<T>(NpgsqlConnection connection, NpgsqlTransaction? transaction, string sql, object[] values, CancellationToken ct)
    {
        await using var command = Command(connection, transaction, sql, values);
        return await command.ExecuteScalarAsync(ct) is T value ? value : default;
    }
}
