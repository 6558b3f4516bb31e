using Kestrano.Names;

namespace Kestrano.Ranking;

/// <summary>
/// Gives every name stored before skeletons were kept its skeleton row, the oldest holder first. Where two
/// installations already hold names of one look, the older keeps the skeleton and the younger keeps its own
/// name (a name held goes on being its holder's), but neither can register another name of that look.
/// </summary>
internal static class SkeletonBackfill
{
    public static void Run(SqliteSession session)
    {
        var holders = new List<(string Name, string Owner, long Created)>();
        using (var read = session.Connection.CreateCommand())
        {
            read.Transaction = session.Transaction;
            read.CommandText =
                "SELECT name, owner_hash, MIN(created_ms) FROM ("
                + "SELECT name, owner_hash, created_ms FROM ranking_records "
                + "UNION ALL SELECT name, owner_hash, created_ms FROM name_owners) "
                + "GROUP BY name, owner_hash ORDER BY MIN(created_ms), name";
            using var reader = read.ExecuteReader();
            while (reader.Read())
                holders.Add((reader.GetString(0), reader.GetString(1), reader.GetInt64(2)));
        }

        using var insert = session.Connection.CreateCommand();
        insert.Transaction = session.Transaction;
        insert.CommandText = "INSERT OR IGNORE INTO name_skeletons (skeleton, owner_hash, created_ms) VALUES ($skeleton, $owner, $created)";
        var skeleton = insert.Parameters.Add("$skeleton", Microsoft.Data.Sqlite.SqliteType.Text);
        var owner = insert.Parameters.Add("$owner", Microsoft.Data.Sqlite.SqliteType.Text);
        var created = insert.Parameters.Add("$created", Microsoft.Data.Sqlite.SqliteType.Integer);
        foreach (var holder in holders)
        {
            skeleton.Value = ConfusableSkeleton.Of(holder.Name);
            owner.Value = holder.Owner;
            created.Value = holder.Created;
            insert.ExecuteNonQuery();
        }
    }
}
