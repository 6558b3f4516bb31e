/*
 * Checks over HTTP when the server turns a score away for reasons outside the replay itself: 503
 * while the verifier has no room, 422 when the settings demand a replay and none is sent. Each
 * test builds its own server on the temporary folder, sends scores through BestAsync or SendAsync,
 * and reads the board back with NamesAsync to see what was stored. The queue test swaps in a
 * verifier whose playback stops at a gate, so the test decides when the worker is busy, when the
 * queue is full and when both drain.
 */
using System.Net;
using System.Text.Json;
using Kestrano.Testing;
using Kestrano.Verification;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.DependencyInjection.Extensions;

namespace Kestrano.RankingServer.Tests;

/// <summary>What the server does with scores around the verification: its queue when full, and the policy for scores without a replay.</summary>
public sealed class VerificationPolicyTests : IAsyncLifetime
{
    /// <summary>
    /// The class of level 0, the level each challenge here is played at; a replay sent to a class
    /// of another level is refused.
    /// </summary>
    private const string Easy = "HiScore_Easy";
    private readonly TempFolder _folder = new();
    private readonly Ranking.InstallationKey _alice = Ranking.InstallationKey.Create();

    public ValueTask InitializeAsync() => ValueTask.CompletedTask;

    /// <summary>
    /// Runs after the test method has returned, when the server, an await using local there, is
    /// already shut down and no longer works in the folder.
    /// </summary>
    public ValueTask DisposeAsync()
    {
        _folder.Dispose();
        return ValueTask.CompletedTask;
    }

    [Fact]
    public async Task With_the_worker_busy_and_the_queue_full_a_replay_gets_503_with_Retry_After_and_the_waiting_ones_are_verified_after()
    {
        // Three challenges: one replay proves one record.
        var (replay, score) = ChallengePlayer.Play(level: 0, seed: 3);
        var (second, secondScore) = ChallengePlayer.Play(level: 0, seed: 4);
        var (third, thirdScore) = ChallengePlayer.Play(level: 0, seed: 5);
        // Counts playbacks that have begun, from zero, so waiting on it returns only once the
        // worker is inside one.
        using var started = new SemaphoreSlim(0);
        using var release = new ManualResetEventSlim();
        // One worker that holds its first replay until the test lets it go; room for one more to wait.
        var verifier = new ReplayVerifier(new VerificationOptions { Workers = 1, QueueLength = 1 }, () => (bytes, budget) =>
        {
            // Signals before it blocks: the other way round, the test would wait for a start that
            // the worker could not report until released.
            started.Release();
            release.Wait();
            return Kestrano.Game.ReplayPlayback.Check(bytes, budget);
        });
        // The test keeps the instance the server uses, so it can read Waiting and Busy from
        // outside.
        await using var server = new RankingServerFactory(_folder.Path, services: s => s.Replace(ServiceDescriptor.Singleton(verifier)));
        using var client = server.CreateClient();

        // Not awaited, since no answer can come before the gate opens further down.
        var played = BestAsync(client, "Kiri", score, replay);
        Assert.True(await started.WaitAsync(TimeSpan.FromSeconds(30)), "The worker never took the replay.");
        // Sent only once the first replay is with the worker, so this one has to take the single
        // place in the queue.
        var waiting = BestAsync(client, "Mio", secondScore, second);
        Assert.True(SpinWait.SpinUntil(() => verifier.Waiting == 1, TimeSpan.FromSeconds(30)), "The second replay never waited.");
        Assert.Equal(1, verifier.Busy);

        // Awaited with the gate still shut, so the refusal has to come without any playback
        // finishing.
        using var refused = await BestAsync(client, "Sora", thirdScore, third);
        Assert.Equal(HttpStatusCode.ServiceUnavailable, refused.StatusCode);
        Assert.Equal("1", refused.Headers.RetryAfter?.ToString());
        Assert.Contains("try again", JsonDocument.Parse(await refused.Content.ReadAsStringAsync()).RootElement.GetProperty("error").GetString());

        // A manual-reset event stays open once set, so the second playback passes the gate without
        // another signal.
        release.Set();
        foreach (var answer in await Task.WhenAll(played, waiting))
        {
            Assert.Equal(HttpStatusCode.OK, answer.StatusCode);
            Assert.True(JsonDocument.Parse(await answer.Content.ReadAsStringAsync()).RootElement.GetProperty("verified").GetBoolean());
            answer.Dispose();
        }
        // Sora's absence shows that the 503 stored nothing.
        Assert.Equal(["Kiri", "Mio"], await NamesAsync(client));
        // Polled, as an answer may arrive before the worker has lowered its count.
        Assert.True(SpinWait.SpinUntil(() => verifier.Busy == 0, TimeSpan.FromSeconds(30)), "A worker still counts as busy.");
    }

    [Fact]
    public async Task Requiring_verified_scores_refuses_every_write_without_a_replay_and_takes_one_with_it()
    {
        var (replay, score) = ChallengePlayer.Play(level: 0, seed: 3);
        await using var server = new RankingServerFactory(_folder.Path, new Dictionary<string, string?> { ["Ranking:Verification:RequireVerified"] = "true" });
        using var client = server.CreateClient();

        // The three ways to write a score. The PUT names a record that does not exist on the empty
        // board, so its 422 also shows that the missing replay is what gets reported, not the
        // missing record.
        var refusals = new[]
        {
            await SendAsync(client, HttpMethod.Post, $"/v1/classes/{Easy}/objects", $"{{\"Name\":\"Kiri\",\"Score\":{score}}}"),
            await SendAsync(client, HttpMethod.Put, $"/v1/classes/{Easy}/objects/{new string('a', 32)}", $"{{\"Score\":{score}}}"),
            await SendAsync(client, HttpMethod.Post, $"/v1/classes/{Easy}/best", $"{{\"Name\":\"Kiri\",\"Score\":{score}}}"),
        };
        foreach (var refused in refusals)
        {
            Assert.Equal(HttpStatusCode.UnprocessableEntity, refused.StatusCode);
            Assert.Equal(VerifyingRankingStore.RequiredMessage, JsonDocument.Parse(await refused.Content.ReadAsStringAsync()).RootElement.GetProperty("error").GetString());
            refused.Dispose();
        }
        Assert.Empty(await NamesAsync(client));

        // The same name and score that were refused above, so the replay alone makes the
        // difference.
        using var proven = await BestAsync(client, "Kiri", score, replay);
        Assert.Equal(HttpStatusCode.OK, proven.StatusCode);
        Assert.Equal(["Kiri"], await NamesAsync(client));
    }

    private Task<HttpResponseMessage> BestAsync(HttpClient client, string name, int score, byte[] replay) =>
        SendAsync(client, HttpMethod.Post, $"/v1/classes/{Easy}/best",
            JsonSerializer.Serialize(new Dictionary<string, object> { ["Name"] = name, ["Score"] = score, ["Replay"] = Convert.ToBase64String(replay) }));

    /// <summary>
    /// Signs each request with the one key, so the different names all come from the same
    /// installation. The caller disposes the response.
    /// </summary>
    private Task<HttpResponseMessage> SendAsync(HttpClient client, HttpMethod method, string path, string body)
    {
        var request = new HttpRequestMessage(method, path) { Content = new StringContent(body, System.Text.Encoding.UTF8, "application/json") };
        request.Headers.Authorization = new System.Net.Http.Headers.AuthenticationHeaderValue("Bearer", _alice.ToBearerToken());
        return client.SendAsync(request);
    }

    /// <summary>
    /// Asks without a filter or a bearer token, so it sees the board as any reader does.
    /// </summary>
    private static async Task<List<string>> NamesAsync(HttpClient client)
    {
        using var response = await client.PostAsync($"/v1/classes/{Easy}/find", new StringContent("{}", System.Text.Encoding.UTF8, "application/json"));
        return JsonDocument.Parse(await response.Content.ReadAsStringAsync()).RootElement.GetProperty("results").EnumerateArray()
            .Select(r => r.GetProperty("Name").GetString()!).ToList();
    }
}
