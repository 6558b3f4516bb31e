using Npgsql;

namespace Kestrano.Ranking.Postgres;

/// <summary>
/// Class versions that cost no round trip. Triggers on ranking_records notify a channel of the schema with the
/// class of every committed change, whichever server instance or client made it; this instance listens on a
/// connection of its own and moves the class's counter on when one arrives, and moves it on itself after each
/// of its own commits, before the writes are acknowledged. A version is thus never older than the last write
/// this instance acknowledged, and sees another instance's commit as soon as its notification arrives (on the
/// same machine, well under a millisecond). While the listening connection is down nothing can be known, so
/// <see cref="TryGetVersion"/> gives nothing and the store asks the database; each new connection starts a
/// new epoch, so no version from before a gap is ever taken as current after it.
/// </summary>
internal sealed class PostgresChangeFeed : IAsyncDisposable
{
    public const string ChannelPrefix = "kestrano_ranking_";

    /// <summary>On (from their start) on the writer's connections, whose transactions notify of their changes themselves, after their commit.</summary>
    public const string ToldSetting = "kestrano.changes_told";
    private static readonly TimeSpan RetryDelay = TimeSpan.FromSeconds(1);

    private readonly NpgsqlDataSource _dataSource;
    private readonly TimeProvider _time;
    private readonly long[] _counters = new long[RankingClasses.All.Count];
    private readonly CancellationTokenSource _stop = new();
    private readonly Task _listening;
    private long _epoch;
    private volatile bool _live;

    /// <param name="dataSource">A data source of its own: its one connection stays open for as long as the feed.</param>
    /// <param name="time">The clock of the pause before a lost connection is opened again.</param>
    public PostgresChangeFeed(NpgsqlDataSource dataSource, Func<CancellationToken, Task> ready, TimeProvider time)
    {
        _dataSource = dataSource;
        _time = time;
        _listening = Task.Run(() => ListenAsync(ready));
    }

    /// <summary>True once notifications are being received, until the connection is lost.</summary>
    public bool IsLive => _live;

    /// <summary>The class's version while the feed is live; false when the store must ask the database.</summary>
    public bool TryGetVersion(string className, out string version)
    {
        var epoch = Volatile.Read(ref _epoch);
        var counter = Volatile.Read(ref _counters[Index(className)]);
        // Read again after the counter: a reconnection in between gives a new epoch, and the answer is not used.
        if (!_live || epoch != Volatile.Read(ref _epoch))
        {
            version = "";
            return false;
        }
        version = string.Create(System.Globalization.CultureInfo.InvariantCulture, $"n{epoch}.{counter}");
        return true;
    }

    /// <summary>Called after this instance committed a change to the class.</summary>
    public void Changed(string className) => Interlocked.Increment(ref _counters[Index(className)]);

    public async ValueTask DisposeAsync()
    {
        await _stop.CancelAsync();
        try
        {
            await _listening;
        }
        catch (OperationCanceledException)
        {
        }
        _stop.Dispose();
    }

    private async Task ListenAsync(Func<CancellationToken, Task> ready)
    {
        var ct = _stop.Token;
        while (!ct.IsCancellationRequested)
        {
            try
            {
                // The triggers that notify are made by the schema's migration.
                await ready(ct);
                await using var connection = await _dataSource.OpenConnectionAsync(ct);
                connection.Notification += (_, e) => OnNotification(e.Payload);
                string channel;
                await using (var schema = new NpgsqlCommand("SELECT current_schema()", connection))
                    channel = ChannelPrefix + (string)(await schema.ExecuteScalarAsync(ct))!;
                await using (var listen = new NpgsqlCommand($"LISTEN \"{channel.Replace("\"", "\"\"", StringComparison.Ordinal)}\"", connection))
                    await listen.ExecuteNonQueryAsync(ct);
                // Everything committed from here on is notified; what was read before belongs to the old epoch.
                Interlocked.Increment(ref _epoch);
                _live = true;
                while (true)
                    await connection.WaitAsync(ct);
            }
            catch (OperationCanceledException) when (ct.IsCancellationRequested)
            {
                break;
            }
            catch (Exception e) when (e is NpgsqlException or IOException or TimeoutException or InvalidOperationException
                                          or RankingException or OperationCanceledException)
            {
                _live = false;
            }
            finally
            {
                _live = false;
            }
            try
            {
                await Task.Delay(RetryDelay, _time, ct);
            }
            catch (OperationCanceledException)
            {
                break;
            }
        }
    }

    private void OnNotification(string payload)
    {
        if (RankingClasses.IsKnown(payload))
        {
            Interlocked.Increment(ref _counters[Index(payload)]);
            return;
        }
        for (var i = 0; i < _counters.Length; i++)
            Interlocked.Increment(ref _counters[i]);
    }

    private static int Index(string className) => className switch
    {
        RankingClasses.Easy => 0,
        RankingClasses.Normal => 1,
        RankingClasses.Hard => 2,
        _ => 3,
    };
}
