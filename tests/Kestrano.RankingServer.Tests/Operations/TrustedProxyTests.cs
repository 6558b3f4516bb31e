using System.Text;
using Kestrano.Testing;

namespace Kestrano.RankingServer.Tests;

/// <summary>Behind a reverse proxy each client keeps its own bucket, but only a trusted proxy names the client.</summary>
public sealed class TrustedProxyTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    // Five clients behind the proxy send one request each after the first client's burst of three.
    [Theory]
    [InlineData("127.0.0.1", new[] { 200, 200, 200, 200, 200 }, "203.0.113.5")]
    [InlineData("10.0.0.0/8, ::1", new[] { 429, 429, 429, 429, 429 }, "127.0.0.1")]
    public async Task Forwarded_clients_get_buckets_of_their_own_only_from_a_trusted_proxy(string trusted, int[] answers, string loggedClient)
    {
        using var server = await ServerProcess.StartAsync("--sqlite-path", Path.Combine(_folder.Path, "r.db"), "--trusted-proxies", trusted,
            "--rate-limit-tokens", "3", "--rate-limit-refill", "1", "--rate-limit-period", "3600");
        using var client = new HttpClient { BaseAddress = server.Address };

        for (var i = 0; i < 3; i++)
            Assert.Equal(200, await CountAsync(client, "203.0.113.1"));
        var statuses = new List<int>();
        for (var i = 1; i <= 5; i++)
            statuses.Add(await CountAsync(client, $"203.0.113.{i + 1}"));

        Assert.Equal(answers, statuses);
        await Eventually.True(() => server.Output.Any(line => line.Contains($"client {loggedClient} ", StringComparison.Ordinal)), $"a request line names the client {loggedClient}");
    }

    [Fact]
    public async Task A_client_cannot_choose_its_address_by_sending_the_header_through_a_trusted_proxy()
    {
        using var server = await ServerProcess.StartAsync("--sqlite-path", Path.Combine(_folder.Path, "r.db"), "--trusted-proxies", "127.0.0.1",
            "--rate-limit-tokens", "2", "--rate-limit-refill", "1", "--rate-limit-period", "3600");
        using var client = new HttpClient { BaseAddress = server.Address };

        // The proxy appends the address it saw; what the client wrote before it is not believed.
        Assert.Equal(200, await CountAsync(client, "198.51.100.7, 203.0.113.9"));
        Assert.Equal(200, await CountAsync(client, "198.51.100.8, 203.0.113.9"));
        // The first address differs in all three requests while the last stays the same. With 2
        // tokens in the bucket, a 429 on the third shows that all were counted under 203.0.113.9.
        Assert.Equal(429, await CountAsync(client, "198.51.100.9, 203.0.113.9"));
    }

    private static async Task<int> CountAsync(HttpClient client, string forwardedFor)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, "/v1/classes/HiScore_Easy/count")
        {
            Content = new StringContent("{}", Encoding.UTF8, "application/json"),
        };
        // Added without validation so that the header goes out just as the test wrote it.
        request.Headers.TryAddWithoutValidation("X-Forwarded-For", forwardedFor);
        using var response = await client.SendAsync(request);
        return (int)response.StatusCode;
    }
}
