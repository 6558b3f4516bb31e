/*
 * Empties a small token bucket and checks who is refused afterwards. The Settings override gives
 * each test's server three tokens and no refill while the test runs. One test goes through the
 * ordinary client to see the refusal and its headers; the other uses CountFromAsync to pose as
 * clients at different addresses.
 */
using System.Net;
using Microsoft.AspNetCore.Http;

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

        // The three tokens went on counts, yet a find and a write with a key are refused too: the
        // bucket spans the endpoints.
        using var refused = await PostAsync("/v1/classes/HiScore_Easy/find", "{}");
        using var refusedWrite = await PostAsync("/v1/classes/HiScore_Easy/objects", "{\"Name\":\"Kiri\",\"Score\":1}", Alice);

        await AssertRefusedAsync(refused, (HttpStatusCode)429);
        await AssertRefusedAsync(refusedWrite, (HttpStatusCode)429);
        var retryAfter = int.Parse(Assert.Single(refused.Headers.GetValues("Retry-After")), System.Globalization.CultureInfo.InvariantCulture);
        // The value is in seconds: at least 1, so the client is not told to retry at once, and at
        // most the refill period of 3600.
        Assert.InRange(retryAfter, 1, 3600);
        using var health = await Client.GetAsync("/healthz");
        Assert.Equal(HttpStatusCode.OK, health.StatusCode);
    }

    // One IPv6 host usually holds a whole /64, so the bucket is the network's; an IPv4 client is its address,
    // whether it comes in as IPv4 or mapped through a dual-stack socket.
    [Theory]
    [InlineData("2001:db8:1:2::10", "2001:db8:1:2:ffff:ffff:ffff:1", true)]
    [InlineData("2001:db8:1:2::10", "2001:db8:1:3::10", false)]
    [InlineData("192.0.2.1", "::ffff:192.0.2.1", true)]
    [InlineData("192.0.2.1", "192.0.2.2", false)]
    public async Task Clients_share_a_bucket_within_one_IPv6_64_or_one_IPv4_address(string first, string second, bool shared)
    {
        // Uses up the three tokens of the first address, so the next request is refused only if it
        // draws on the same bucket.
        for (var i = 0; i < 3; i++)
            Assert.Equal(StatusCodes.Status200OK, await CountFromAsync(first));

        // The first pair agrees in its leading four groups, 2001:db8:1:2, which are the 64 network
        // bits; the second pair differs in the fourth group and so has a fresh bucket.
        Assert.Equal(shared ? StatusCodes.Status429TooManyRequests : StatusCodes.Status200OK, await CountFromAsync(second));
    }

    /// <summary>
    /// Counts as a client at the given address and returns the bare status.
    /// </summary>
    private async Task<int> CountFromAsync(string address)
    {
        // The test server lets the request context be filled in directly. HttpClient offers no way
        // to choose the remote address.
        var context = await Server.Server.SendAsync(c =>
        {
            c.Connection.RemoteIpAddress = IPAddress.Parse(address);
            c.Request.Method = "POST";
            c.Request.Path = "/v1/classes/HiScore_Easy/count";
            c.Request.ContentType = "application/json";
            c.Request.Body = new MemoryStream("{}"u8.ToArray());
        });
        return context.Response.StatusCode;
    }
}
