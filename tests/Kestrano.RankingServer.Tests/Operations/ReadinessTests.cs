/*
 * Runs the server as a process over a database the test can stop and start, and compares what
 * /readyz and /healthz answer. The PostgreSQL test goes from up to down and up again with one
 * server process, using UntilAsync to wait for each change. The SQLite test needs only one
 * request.
 */
using System.Net;
using Kestrano.Testing;

namespace Kestrano.RankingServer.Tests;

/// <summary>Readiness follows the database; liveness does not.</summary>
public sealed class ReadinessTests
{
    [Fact]
    public async Task Readiness_answers_503_while_PostgreSQL_is_down_and_200_once_it_is_back_while_liveness_stays_200()
    {
        using var database = await ThrowawayPostgres.StartAsync();
        using var server = await ServerProcess.StartAsync(new Dictionary<string, string> { ["Ranking__Database"] = database.ConnectionString });
        using var client = new HttpClient { BaseAddress = server.Address, Timeout = TimeSpan.FromSeconds(30) };

        // Shows that the server was ready to begin with, so the later 503 comes from the stop.
        Assert.Equal(HttpStatusCode.OK, (await client.GetAsync("/readyz")).StatusCode);

        await database.StopAsync();
        await UntilAsync(client, "/readyz", HttpStatusCode.ServiceUnavailable);
        // UntilAsync disposes the responses it gets, so the answer is asked for once more to read
        // its body.
        var down = await client.GetAsync("/readyz");
        Assert.Contains("\"error\"", await down.Content.ReadAsStringAsync());
        Assert.Equal(HttpStatusCode.OK, (await client.GetAsync("/healthz")).StatusCode);

        // The server is not restarted, so it has to find its way back to the database by itself.
        await database.StartAgainAsync();
        await UntilAsync(client, "/readyz", HttpStatusCode.OK);
    }

    [Fact]
    public async Task Readiness_of_a_SQLite_ranking_is_a_read_of_its_file()
    {
        using var folder = new TempFolder();
        using var server = await ServerProcess.StartAsync("--sqlite-path", Path.Combine(folder.Path, "r.db"));
        using var client = new HttpClient { BaseAddress = server.Address };

        Assert.Equal(HttpStatusCode.OK, (await client.GetAsync("/readyz")).StatusCode);
    }

    /// <summary>Asks until the answer comes; a bound on the wait, not a measure of it (the check gives up after 3 s).</summary>
    private static async Task UntilAsync(HttpClient client, string path, HttpStatusCode wanted)
    {
        // The deadline is looked at only after a request and a pause of 200 ms, so the path is
        // asked at least once. A single slow request can outlast the 20 seconds; the client's own
        // timeout bounds it.
        var deadline = DateTime.UtcNow.AddSeconds(20);
        HttpStatusCode last;
        do
        {
            using var response = await client.GetAsync(path);
            last = response.StatusCode;
            if (last == wanted)
                return;
            await Task.Delay(200);
        }
        while (DateTime.UtcNow < deadline);
        Assert.Fail($"{path} still answers {(int)last}, not {(int)wanted}.");
    }
}
