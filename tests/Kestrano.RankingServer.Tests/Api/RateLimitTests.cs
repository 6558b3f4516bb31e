using System.Net;

namespace Kestrano.RankingServer.Tests;

public sealed class RateLimitTests : ApiTestBase
{
    // A bucket of three that refills only after an hour: the fourth request is over the limit whatever the clock.
    protected override IReadOnlyDictionary<string, string?> Settings => new Dictionary<string, string?>
    {
        ["Ranking:RateLimit:TokenLimit"] = "3",
        ["Ranking:RateLimit:TokensPerPeriod"] = "3",
        ["Ranking:RateLimit:ReplenishmentSeconds"] = "3600",
    };

    [Fact]
    public async Task Past_the_bucket_a_client_gets_429_with_Retry_After_and_health_stays_open()
    {
        for (var i = 0; i < 3; i++)
        {
            using var allowed = await PostAsync("/v1/classes/HiScore_Easy/count", "{}");
            Assert.Equal(HttpStatusCode.OK, allowed.StatusCode);
        }

        using var refused = await PostAsync("/v1/classes/HiScore_Easy/find", "{}");
        using var refusedWrite = await PostAsync("/v1/classes/HiScore_Easy/objects", "{\"Name\":\"Kiri\",\"Score\":1}", Alice);

        await AssertRefusedAsync(refused, (HttpStatusCode)429);
        await AssertRefusedAsync(refusedWrite, (HttpStatusCode)429);
        var retryAfter = int.Parse(Assert.Single(refused.Headers.GetValues("Retry-After")), System.Globalization.CultureInfo.InvariantCulture);
        Assert.InRange(retryAfter, 1, 3600);
        using var health = await Client.GetAsync("/healthz");
        Assert.Equal(HttpStatusCode.OK, health.StatusCode);
    }
}
