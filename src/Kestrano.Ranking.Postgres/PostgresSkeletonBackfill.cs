using Kestrano.Names;
using Npgsql;

namespace Kestrano.Ranking.Postgres;

/// <summary>
/// Gives every name claimed before skeletons were kept its skeleton row, the oldest claim first; a younger claim
/// of a look another installation already had is marked exempt, so its holder keeps that one name.
/// </summary>
internal static class PostgresSkeletonBackfill
{
    /// <summary>
    /// Skeletons made by an earlier rule (<see cref="ConfusableSkeleton.Rule"/>) no longer meet the names of the
    /// same look: every claimed name gets its skeleton by the current rule too, the oldest claim first. The rule
    /// lives in a table of its own, beside the schema's version.
    /// </summary>
    public static async Task RedrawAsync(NpgsqlConnection connection, NpgsqlTransaction transaction, bool fresh, CancellationToken ct)
    {
        await RankingSql.ExecuteAsync(connection, transaction, "CREATE TABLE IF NOT EXISTS name_skeleton_rule (rule integer NOT NULL)", ct);
        int? stored;
        await using (var read = new NpgsqlCommand("SELECT max(rule) FROM name_skeleton_rule", connection, transaction))
            stored = await read.ExecuteScalarAsync(ct) is int r ? r : null;
        if (stored >= ConfusableSkeleton.Rule) return;
        if (!fresh && (stored ?? 1) < ConfusableSkeleton.Rule) await RunAsync(connection, transaction, ct);
        await using var write = new NpgsqlCommand("DELETE FROM name_skeleton_rule; INSERT INTO name_skeleton_rule (rule) VALUES (@r)", connection, transaction);
        write.Parameters.AddWithValue("r", ConfusableSkeleton.Rule);
        await write.ExecuteNonQueryAsync(ct);
    }

    public static async Task RunAsync(NpgsqlConnection connection, NpgsqlTransaction transaction, CancellationToken ct)
    {
        var owners = new Dictionary<string, (string Owner, long Created)>(StringComparer.Ordinal);
        var exempt = new List<string>();
        await using (var read = new NpgsqlCommand("SELECT name, owner_hash, created_ms FROM name_owners ORDER BY created_ms, name", connection, transaction))
        await using (var reader = await read.ExecuteReaderAsync(ct))
        {
            while (await reader.ReadAsync(ct))
            {
                var (name, owner, created) = (reader.GetString(0), reader.GetString(1), reader.GetInt64(2));
                var skeleton = ConfusableSkeleton.Of(name);
                if (!owners.TryGetValue(skeleton, out var first))
                    owners.Add(skeleton, (owner, created));
                else if (!string.Equals(first.Owner, owner, StringComparison.Ordinal))
                    exempt.Add(name);
            }
        }
        if (owners.Count > 0)
        {
            await using var insert = new NpgsqlCommand(
                "INSERT INTO name_skeletons (skeleton, owner_hash, created_ms) SELECT * FROM unnest($1::text[], $2::text[], $3::bigint[]) ON CONFLICT (skeleton) DO NOTHING",
                connection, transaction);
            insert.Parameters.Add(new NpgsqlParameter { Value = owners.Keys.ToArray() });
            insert.Parameters.Add(new NpgsqlParameter { Value = owners.Values.Select(o => o.Owner).ToArray() });
            insert.Parameters.Add(new NpgsqlParameter { Value = owners.Values.Select(o => o.Created).ToArray() });
            await insert.ExecuteNonQueryAsync(ct);
        }
        if (exempt.Count > 0)
        {
            await using var mark = new NpgsqlCommand("UPDATE name_owners SET skeleton_exempt = true WHERE name = ANY($1)", connection, transaction);
            mark.Parameters.Add(new NpgsqlParameter { Value = exempt.ToArray() });
            await mark.ExecuteNonQueryAsync(ct);
        }
    }
}
