using System.Net;

namespace Kestrano.RankingServer.Tests;

/// <summary>The switch for load benchmarks: with the limit off, a bucket that would refuse the fourth request refuses none.</summary>
public sealed class RateLimitOffTests : ApiTestBase
{
    protected override IReadOnlyDictionary<string, string?> Settings => new Dictionary<string, string?>
    {
        ["Ranking:RateLimit:Enabled"] = "false",
        ["Ranking:RateLimit:TokenLimit"] = "3",
        ["Ranking:RateLimit:TokensPerPeriod"] = "3",
        ["Ranking:RateLimit:ReplenishmentSeconds"] = "3600",
    };

    [Fact]
    public async Task Every_request_is_served_and_the_start_says_the_limit_is_off()
    {
        for (var i = 0; i < 10; i++)
        {
            using var response = await PostAsync("/v1/classes/HiScore_Easy/count", "{}");
            Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        }

        Assert.Contains(Server.Logs.Lines, line => line.StartsWith("Warning", StringComparison.Ordinal) && line.Contains("rate limit is off"));
    }
}
