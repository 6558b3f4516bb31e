using Kestrano.RankingServer;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.DependencyInjection;

namespace Kestrano.Reliability.Tests;

/// <summary>
/// The real ranking server, Kestrel and all, in this process on a free loopback port and a SQLite file of its own.
/// The rate limit is lifted unless a test sets it.
/// </summary>
public sealed class LoopbackServer : IAsyncDisposable
{
    private readonly WebApplication _app;

    private LoopbackServer(WebApplication app, Uri address, string database)
    {
        _app = app;
        Address = address;
        DatabasePath = database;
    }

    public Uri Address { get; }

    public string DatabasePath { get; }

    public static async Task<LoopbackServer> StartAsync(string folder, params string[] settings)
    {
        var database = Path.Combine(folder, "server.db");
        string[] defaults = ["--urls", "http://127.0.0.1:0", "--sqlite-path", database, "--rate-limit-tokens", "1000000", "--rate-limit-refill", "1000000"];
        var app = RankingServerApp.Build([.. defaults, .. settings]);
        await app.StartAsync();
        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.Single();
        return new LoopbackServer(app, new Uri(address), database);
    }

    /// <summary>Everything stored, row by row, read straight from the database file.</summary>
    public StoreSnapshot Snapshot()
    {
        var records = new List<StoredRecord>();
        var owners = new List<(string Name, string Owner)>();
        using var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = DatabasePath, Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString());
        connection.Open();
        using (var read = connection.CreateCommand())
        {
            read.CommandText = "SELECT seq, id, class_name, name, score, owner_hash FROM ranking_records ORDER BY class_name, seq";
            using var r = read.ExecuteReader();
            while (r.Read()) records.Add(new StoredRecord(r.GetInt64(0), r.GetString(1), r.GetString(2), r.GetString(3), r.GetInt32(4), r.GetString(5)));
        }
        using (var read = connection.CreateCommand())
        {
            // A name is held by the installation whose records carry it; claims made by older files are kept
            // in name_owners.
            read.CommandText = "SELECT name, owner_hash FROM ranking_records UNION SELECT name, owner_hash FROM name_owners ORDER BY name";
            using var r = read.ExecuteReader();
            while (r.Read()) owners.Add((r.GetString(0), r.GetString(1)));
        }
        return new StoreSnapshot(records, owners);
    }

    public async ValueTask DisposeAsync()
    {
        await _app.StopAsync();
        await _app.DisposeAsync();
        SqliteConnection.ClearAllPools();
    }
}
