/*
 * Sends requests that succeed, requests that are refused and one with a malformed key, then
 * searches each captured log line for the keys used.
 */
using System.Net;
using Kestrano.Ranking;

namespace Kestrano.RankingServer.Tests;

public sealed class LogSecrecyTests : ApiTestBase
{
    [Fact]
    public async Task No_log_line_at_any_level_carries_an_installation_key()
    {
        var id = (await InsertAsync(RankingClasses.Easy, "Kiri", 5, Alice)).GetProperty("id").GetString()!;
        using (await SendAsync(HttpMethod.Put, $"/v1/classes/HiScore_Easy/objects/{id}", "{\"Score\":6}", Alice)) { }
        // Bob is not the record's owner. This and the next two requests, a name Alice holds and
        // JSON that breaks off, lead into error handling, where a log line could quote the
        // request.
        using (await SendAsync(HttpMethod.Put, $"/v1/classes/HiScore_Easy/objects/{id}", "{\"Score\":7}", Bob)) { }
        using (await PostAsync("/v1/classes/HiScore_Easy/objects", "{\"Name\":\"Kiri\",\"Score\":1}", Bob)) { }
        using (await PostAsync("/v1/classes/HiScore_Easy/objects", "{\"Name\":", Bob)) { }
        // The first 42 characters of Bob's token and a '!': refused as a key, yet close enough to
        // the real one that it must not be logged either.
        var almost = Bob.ToBearerToken()[..42] + "!";
        using (var malformed = await SendAsync(HttpMethod.Post, "/v1/classes/HiScore_Easy/objects", "{\"Name\":\"Sora\",\"Score\":1}", "Bearer " + almost))
            Assert.Equal(HttpStatusCode.Unauthorized, malformed.StatusCode);

        // Guards the search below, which would pass on an empty log.
        Assert.NotEmpty(Server.Logs.Lines);
        foreach (var secret in new[] { Alice.ToBearerToken(), Bob.ToBearerToken(), almost })
            Assert.DoesNotContain(Server.Logs.Lines, line => line.Contains(secret, StringComparison.Ordinal));
    }
}
