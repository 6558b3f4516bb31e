/*
 * Fires a burst of mixed count, find and insert requests at a server whose token bucket is smaller
 * than the burst, then compares the answers with what was stored. The tasks wait on one event so
 * that they compete for the same tokens, and refill is slow enough to leave the number served
 * exact. The store is read only after every answer is in.
 */
using System.Net;
using System.Text;
using Kestrano.Ranking;
using Kestrano.Testing;

namespace Kestrano.Reliability.Tests.RankingServer;

/// <summary>A burst of parallel requests from one address against a small bucket on the real server.</summary>
public sealed class RateLimitBurstTests(ITestOutputHelper output) : IAsyncLifetime
{
    private const int Bucket = 40;
    private readonly TempFolder _folder = new("kestrano-burst-");
    private LoopbackServer _server = null!;

    public async ValueTask InitializeAsync() =>
        // One token back per hour: nothing refills during the test, whatever the machine's speed.
        _server = await LoopbackServer.StartAsync(_folder.Path, "--rate-limit-tokens", $"{Bucket}", "--rate-limit-refill", "1", "--rate-limit-period", "3600");

    public async ValueTask DisposeAsync()
    {
        await _server.DisposeAsync();
        _folder.Dispose();
    }

    [Fact]
    public async Task Exactly_the_bucket_gets_through_the_rest_is_refused_with_429_and_writes_nothing()
    {
        // At least twice the bucket, so 80 or more requests are sent and 40 or more must be
        // refused, however low the knob is set.
        int burst = Math.Max(Knobs.ParallelSubmissions, 2 * Bucket);
        var key = InstallationKey.Create();
        using var client = new HttpClient { BaseAddress = _server.Address, Timeout = TimeSpan.FromSeconds(60) };
        using var start = new ManualResetEventSlim();

        var sends = Enumerable.Range(0, burst).Select(i => Task.Run(async () =>
        {
            start.Wait();
            // The index picks the route, so the kinds are evenly mixed: 3 counts, 4 finds, and 5
            // inserts p5 with score 5. Names differ by index, so each acknowledged insert should
            // add its own record.
            var (path, body) = (i % 3) switch
            {
                0 => ("v1/classes/HiScore_Easy/count", "{}"),
                1 => ("v1/classes/HiScore_Easy/find", "{\"order\":\"-Score\"}"),
                _ => ("v1/classes/HiScore_Easy/objects", $"{{\"Name\":\"p{i}\",\"Score\":{i % 100}}}"),
            };
            using var request = new HttpRequestMessage(HttpMethod.Post, path) { Content = new StringContent(body, Encoding.UTF8, "application/json") };
            request.Headers.TryAddWithoutValidation("Authorization", "Bearer " + key.ToBearerToken());
            using var response = await client.SendAsync(request);
            return (Status: (int)response.StatusCode, Insert: i % 3 == 2, RetryAfter: response.Headers.RetryAfter?.Delta);
        })).ToList();
        start.Set();
        var answers = await Task.WhenAll(sends);

        // Sent once the burst has emptied the bucket, so the 200 expected below shows that the
        // health route still answers then.
        using var health = await client.GetAsync("healthz");
        var stored = _server.Snapshot().Records.Count;
        int refused = answers.Count(a => a.Status == 429);
        output.WriteLine($"burst of {burst} against a bucket of {Bucket}: {burst - refused} served, {refused} refused with 429, " +
            $"{answers.Count(a => a.Status >= 500)} 5xx; {stored} records stored by {answers.Count(a => a.Insert && a.Status == 201)} acknowledged inserts.");

        Assert.DoesNotContain(answers, a => a.Status >= 500);
        Assert.Equal(Bucket, burst - refused);
        Assert.All(answers.Where(a => a.Status != 429), a => Assert.True(a.Status is 200 or 201, $"served with {a.Status}"));
        // A missing Retry-After, or one given as a date, leaves the value null and fails here. The
        // upper bound is the 3600-second refill period.
        Assert.All(answers.Where(a => a.Status == 429), a => Assert.InRange(a.RetryAfter!.Value, TimeSpan.FromSeconds(1), TimeSpan.FromHours(1)));
        // Equality works both ways: a refused insert that was written, or an acknowledged one that
        // was lost, would break it.
        Assert.Equal(answers.Count(a => a.Insert && a.Status == 201), stored);
        Assert.Equal(HttpStatusCode.OK, health.StatusCode);
    }
}
