/*
 * Posts two requests to a server that logs as JSON, then reads the log from the process's captured
 * output. The first request carries a key and a replay, the second neither, so the lines show the
 * installation both present and absent. The whole output is searched at the end for the two values
 * that must not appear in it.
 */
using System.Text.Json;
using Kestrano.Ranking;
using Kestrano.Testing;

namespace Kestrano.RankingServer.Tests;

/// <summary>The server's request lines, as an operator's log collector reads them.</summary>
public sealed class RequestLogTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public async Task Each_request_is_one_json_line_with_its_route_status_time_client_and_short_installation_and_never_its_key_or_replay()
    {
        using var server = await ServerProcess.StartAsync("--sqlite-path", Path.Combine(_folder.Path, "r.db"), "--log-format", "json");
        using var client = new RawClient(server.Address);
        var key = InstallationKey.Create();
        const string replay = "S1JQTAEFMS4wLjAAAAAAAAAAAAAA";

        // The requests are sent one after the other, and the asserts below rely on that order:
        // lines[0] is the best score, lines[1] the count.
        await client.PostAsync("/v1/classes/HiScore_Hard/best", $$"""{"Name":"Kiri","Score":3,"Replay":"{{replay}}"}""", key);
        await client.PostAsync("/v1/classes/HiScore_Hard/count", "{}", null);

        // Declared outside the wait so that the lines found by its last try are still there for
        // the asserts.
        JsonElement[] lines = [];
        await Eventually.True(() =>
        {
            // Output that is not JSON is passed over, and the category leaves only the request
            // lines. Clone frees each element from the document it was parsed from.
            lines = [.. server.Output.Where(l => l.StartsWith('{')).Select(l => JsonDocument.Parse(l).RootElement.Clone())
                .Where(l => l.GetProperty("Category").GetString() == "Kestrano.RankingServer.Requests")];
            return lines.Length >= 2;
        }, "both requests are logged");
        var best = lines[0].GetProperty("State");
        Assert.Equal("POST", best.GetProperty("Method").GetString());
        Assert.Equal("/v1/classes/{className}/best", best.GetProperty("Route").GetString());
        Assert.Equal(422, best.GetProperty("Status").GetInt32());
        Assert.Equal("127.0.0.1", best.GetProperty("Client").GetString());
        // The log holds just the first 12 characters of the key's hash, enough to tell
        // installations apart.
        Assert.Equal(key.Hash[..12], best.GetProperty("Installation").GetString());
        Assert.True(best.TryGetProperty("Milliseconds", out _));
        // The count was sent without a key, which the log writes as a dash.
        Assert.Equal("-", lines[1].GetProperty("State").GetProperty("Installation").GetString());
        // All the output is searched, not just the request lines, so a leak through any other
        // category is found too.
        var everything = string.Join('\n', server.Output);
        Assert.DoesNotContain(key.ToBearerToken(), everything);
        Assert.DoesNotContain(replay, everything);
    }

    /// <summary>Raw requests to the public listener.</summary>
    private sealed class RawClient(Uri address) : IDisposable
    {
        private readonly HttpClient _client = new() { BaseAddress = address };

        public async Task PostAsync(string path, string body, InstallationKey? key)
        {
            using var request = new HttpRequestMessage(HttpMethod.Post, path) { Content = AdminServer.Json(body) };
            if (key is not null)
                request.Headers.Authorization = new("Bearer", key.ToBearerToken());
            // The status is not checked here; the test reads it from the log.
            using var _ = await _client.SendAsync(request);
        }

        public void Dispose() => _client.Dispose();
    }
}
