/*
 * Checks the server's counters by sending requests to its public listener and then reading the
 * Prometheus text from the admin or metrics listener. Each test starts its own server, which is
 * what lets it expect exact counts such as 1 or 2. The requests must have been answered before the
 * text is fetched, since it is a snapshot. Value picks one series out of that text by its full
 * name and labels.
 */
using System.Globalization;
using Kestrano.Ranking;
using Kestrano.Testing;

namespace Kestrano.RankingServer.Tests;

/// <summary>The metrics through the real server process, on the admin listener and nowhere public.</summary>
public sealed class MetricsTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so each gets its own folder and
    /// database.
    /// </summary>
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public async Task After_a_refused_replay_and_a_write_the_metrics_count_the_verdict_the_requests_and_the_store_batch()
    {
        using var server = await AdminServer.StartAsync(_folder.Path);
        var key = InstallationKey.Create();

        // Two posts to the same route, one refused for its replay and one accepted without any, so
        // that the request counter is split by status into two series of 1 each. The endpoint
        // label holds the route's template, not the class name that was sent.
        Assert.Equal(422, (await AdminServer.SendAsync(server.Api, HttpMethod.Post, "/v1/classes/HiScore_Easy/best", """{"Name":"Kiri","Score":3,"Replay":"AAAA"}""", key)).Status);
        Assert.Equal(200, (await AdminServer.SendAsync(server.Api, HttpMethod.Post, "/v1/classes/HiScore_Easy/best", """{"Name":"Kiri","Score":3}""", key)).Status);
        var text = await server.Admin.GetStringAsync("/metrics");

        Assert.Equal(1, Value(text, """kestrano_verification_verdicts_total{verdict="unreadable"}"""));
        Assert.Equal(1, Value(text, """kestrano_http_requests_total{endpoint="/v1/classes/{className}/best",method="POST",status="422"}"""));
        Assert.Equal(1, Value(text, """kestrano_http_requests_total{endpoint="/v1/classes/{className}/best",method="POST",status="200"}"""));
        Assert.Equal(1, Value(text, """kestrano_http_request_duration_seconds_count{endpoint="/v1/classes/{className}/best",method="POST",status="200"}"""));
        // Only a lower bound is asked for, because how many batches the store makes of its writes
        // is not what this test settles.
        Assert.True(Value(text, "kestrano_store_write_batches_total") >= 1);
        Assert.True(Value(text, "kestrano_store_write_batch_duration_seconds_count") >= 1);
        // Both requests are answered by now, so nothing may be left waiting or being verified.
        Assert.Equal(0, Value(text, "kestrano_verification_queue_length"));
        Assert.Equal(0, Value(text, "kestrano_verification_workers_busy"));
    }

    [Fact]
    public async Task Challenge_tickets_are_counted_as_they_are_issued_and_refused()
    {
        using var server = await AdminServer.StartAsync(_folder.Path);
        var key = InstallationKey.Create();
        using var client = new HttpClient { BaseAddress = server.Api.BaseAddress };
        var ticket = await TicketedPlay.TicketAsync(client, key, RankingClasses.Easy);
        // A second ticket that is never sent, so that the issued count (2) differs from the
        // refused count (1) and neither can pass for the other.
        await TicketedPlay.TicketAsync(client, key, RankingClasses.Easy);
        // Sent at once, before its challenge could have been played: the ticket is refused, and nothing is used.
        var (replay, score) = ChallengePlayer.Play(level: 0, seed: 3, course: ticket.Seed);
        var sent = await AdminServer.SendAsync(server.Api, HttpMethod.Post, "/v1/classes/HiScore_Easy/best",
            $$"""{"Name":"Kiri","Score":{{score}},"Replay":"{{Convert.ToBase64String(replay)}}","Ticket":"{{ticket.Ticket}}"}""", key);
        Assert.Equal(422, sent.Status);

        var text = await server.Admin.GetStringAsync("/metrics");
        Assert.Equal(2, Value(text, "kestrano_challenge_tickets_issued_total"));
        Assert.Equal(1, Value(text, "kestrano_challenge_tickets_refused_total"));
        Assert.Equal(0, Value(text, "kestrano_challenge_tickets_used_total"));
        Assert.Equal(1, Value(text, """kestrano_verification_verdicts_total{verdict="ticket"}"""));
    }

    [Fact]
    public async Task Rate_limit_refusals_are_counted_and_the_metrics_are_not_on_the_public_listener()
    {
        // The bucket holds a single token and gets one back only per period of 3600, so the first
        // request empties it and the second is refused.
        using var server = await AdminServer.StartAsync(_folder.Path, "--rate-limit-tokens", "1", "--rate-limit-refill", "1", "--rate-limit-period", "3600");

        await AdminServer.SendAsync(server.Api, HttpMethod.Post, "/v1/classes/HiScore_Easy/count", "{}");
        Assert.Equal(429, (await AdminServer.SendAsync(server.Api, HttpMethod.Post, "/v1/classes/HiScore_Easy/count", "{}")).Status);

        // The bucket is already empty, yet the answer is 404 and not 429, and the refusal count
        // read next is still 1.
        Assert.Equal(404, (await AdminServer.SendAsync(server.Api, HttpMethod.Get, "/metrics")).Status);
        Assert.Equal(1, Value(await server.Admin.GetStringAsync("/metrics"), "kestrano_rate_limit_refusals_total"));
    }

    [Fact]
    public async Task Metrics_may_have_a_listener_of_their_own_without_the_admin_API()
    {
        var port = ServerProcess.FreePort();
        using var server = await ServerProcess.StartAsync("--sqlite-path", Path.Combine(_folder.Path, "r.db"), "--metrics-url", $"http://127.0.0.1:{port}");
        using var client = new HttpClient { BaseAddress = new Uri($"http://127.0.0.1:{port}") };

        // The test has sent no counted request of its own, so it looks for the metric's name and
        // not for a value.
        Assert.Contains("kestrano_http_requests_total", await client.GetStringAsync("/metrics"));
        Assert.Equal(System.Net.HttpStatusCode.NotFound, (await client.PostAsync("/admin/names/release", AdminServer.Json("{}"))).StatusCode);
    }

    /// <summary>
    /// Finds the line that starts with the series and a space, and parses the rest as a number:
    /// "x_total 2" gives 2 for x_total. The space keeps x_total from matching x_total_more or
    /// x_total{...}. Labels must be given in the order the server writes them. A missing series
    /// fails the test with the whole text, so an expected 0 must really be reported.
    /// </summary>
    private static double Value(string metrics, string series)
    {
        var line = metrics.Split('\n').FirstOrDefault(l => l.StartsWith(series + " ", StringComparison.Ordinal));
        Assert.True(line is not null, $"No {series} in:\n{metrics}");
        return double.Parse(line![(series.Length + 1)..], CultureInfo.InvariantCulture);
    }
}
