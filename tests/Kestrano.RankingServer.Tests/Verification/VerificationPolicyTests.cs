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
    private const string Easy = "HiScore_Easy";
    private readonly TempFolder _folder = new();
    private readonly Ranking.InstallationKey _alice = Ranking.InstallationKey.Create();
    private readonly Ranking.InstallationKey _bob = Ranking.InstallationKey.Create();
    private readonly Microsoft.Extensions.Time.Testing.FakeTimeProvider _clock = new(DateTimeOffset.UtcNow);

    public ValueTask InitializeAsync() => ValueTask.CompletedTask;

    public ValueTask DisposeAsync()
    {
        _folder.Dispose();
        return ValueTask.CompletedTask;
    }

    [Fact]
    public async Task With_the_worker_busy_and_the_queue_full_a_replay_gets_503_with_Retry_After_and_the_waiting_ones_are_verified_after()
    {
        using var started = new SemaphoreSlim(0);
        using var release = new ManualResetEventSlim();
        // One worker that holds its first replay until the test lets it go; room for one more to wait.
        var verifier = new ReplayVerifier(new VerificationOptions { Workers = 1, QueueLength = 1 }, () => (bytes, budget, floor) =>
        {
            started.Release();
            release.Wait();
            return Kestrano.Game.ReplayPlayback.Check(bytes, budget, floor);
        });
        await using var server = new RankingServerFactory(_folder.Path, services: s => s.Replace(ServiceDescriptor.Singleton(verifier)), clock: _clock);
        using var client = server.CreateClient();
        // Three challenges on courses the server handed out: one replay proves one record.
        var (replay, score, ticket) = await TicketedPlay.PlayAsync(client, _alice, _clock, level: 0, seed: 3);
        var (second, secondScore, secondTicket) = await TicketedPlay.PlayAsync(client, _alice, _clock, level: 0, seed: 4);
        var (third, thirdScore, thirdTicket) = await TicketedPlay.PlayAsync(client, _alice, _clock, level: 0, seed: 5);

        var played = BestAsync(client, "Kiri", score, replay, ticket);
        Assert.True(await started.WaitAsync(TimeSpan.FromSeconds(30)), "The worker never took the replay.");
        var waiting = BestAsync(client, "Mio", secondScore, second, secondTicket);
        Assert.True(SpinWait.SpinUntil(() => verifier.Waiting == 1, TimeSpan.FromSeconds(30)), "The second replay never waited.");
        Assert.Equal(1, verifier.Busy);

        using var refused = await BestAsync(client, "Sora", thirdScore, third, thirdTicket);
        Assert.Equal(HttpStatusCode.ServiceUnavailable, refused.StatusCode);
        Assert.Equal("1", refused.Headers.RetryAfter?.ToString());
        Assert.Contains("try again", JsonDocument.Parse(await refused.Content.ReadAsStringAsync()).RootElement.GetProperty("error").GetString());

        release.Set();
        foreach (var answer in await Task.WhenAll(played, waiting))
        {
            Assert.Equal(HttpStatusCode.OK, answer.StatusCode);
            Assert.True(JsonDocument.Parse(await answer.Content.ReadAsStringAsync()).RootElement.GetProperty("verified").GetBoolean());
            answer.Dispose();
        }
        Assert.Equal(["Kiri", "Mio"], await NamesAsync(client));
        Assert.True(SpinWait.SpinUntil(() => verifier.Busy == 0, TimeSpan.FromSeconds(30)), "A worker still counts as busy.");
    }

    [Fact]
    public async Task Requiring_verified_scores_refuses_every_write_without_a_replay_and_takes_one_with_it()
    {
        await using var server = new RankingServerFactory(_folder.Path, new Dictionary<string, string?> { ["Ranking:Verification:RequireVerified"] = "true" }, clock: _clock);
        using var client = server.CreateClient();
        var (replay, score, ticket) = await TicketedPlay.PlayAsync(client, _alice, _clock, level: 0, seed: 3);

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

        // A replay without its course's ticket proves nothing either.
        using var unticketed = await BestAsync(client, "Kiri", score, replay, null);
        Assert.Equal(HttpStatusCode.UnprocessableEntity, unticketed.StatusCode);
        Assert.Equal(VerifyingRankingStore.NoTicketMessage, JsonDocument.Parse(await unticketed.Content.ReadAsStringAsync()).RootElement.GetProperty("error").GetString());
        Assert.Empty(await NamesAsync(client));

        using var proven = await BestAsync(client, "Kiri", score, replay, ticket);
        Assert.Equal(HttpStatusCode.OK, proven.StatusCode);
        Assert.Equal(["Kiri"], await NamesAsync(client));
    }

    [Fact]
    public async Task By_default_a_replay_without_a_ticket_is_kept_without_the_seal()
    {
        await using var server = new RankingServerFactory(_folder.Path, clock: _clock);
        using var client = server.CreateClient();
        var (replay, score) = ChallengePlayer.Play(level: 0, seed: 3);

        using var kept = await BestAsync(client, "Kiri", score, replay, null);

        Assert.Equal(HttpStatusCode.OK, kept.StatusCode);
        Assert.False(JsonDocument.Parse(await kept.Content.ReadAsStringAsync()).RootElement.TryGetProperty("verified", out _));
        Assert.Equal(["Kiri"], await NamesAsync(client));
    }

    public static TheoryData<string, string> TicketMisuses() => new()
    {
        { "used twice", "has been used already" },
        { "another installation", "issued to another installation" },
        { "another class", "issued for another class" },
        { "expired", "has expired" },
        { "sooner than the challenge could be played", "sooner than its challenge of" },
        { "a stolen replay with its seed negated", "not played on the course of its ticket" },
    };

    /// <summary>Each refused before anything is played: the verifier never sees the replay.</summary>
    [Theory]
    [MemberData(nameof(TicketMisuses))]
    public async Task A_replay_whose_ticket_does_not_fit_is_refused_with_the_reason_before_it_is_played(string misuse, string reason)
    {
        int played = 0;
        var verifier = new ReplayVerifier(new VerificationOptions { Workers = 1 }, () => (bytes, budget, floor) =>
        {
            Interlocked.Increment(ref played);
            return Kestrano.Game.ReplayPlayback.Check(bytes, budget, floor);
        });
        await using var server = new RankingServerFactory(_folder.Path, services: s => s.Replace(ServiceDescriptor.Singleton(verifier)), clock: _clock);
        using var client = server.CreateClient();
        var (replay, score, ticket) = await TicketedPlay.PlayAsync(client, _alice, _clock, level: 0, seed: 3,
            ticketClass: misuse == "another class" ? "HiScore_Normal" : Easy);
        var (key, name) = (_alice, "Kiri");
        switch (misuse)
        {
            case "used twice":
                using (var first = await BestAsync(client, "Kiri", score, replay, ticket)) Assert.Equal(HttpStatusCode.OK, first.StatusCode);
                name = "Mio";
                break;
            case "another installation": key = _bob; break;
            case "expired": _clock.Advance(TimeSpan.FromHours(1)); break;
            case "sooner than the challenge could be played":
                var early = await TicketedPlay.TicketAsync(client, _alice, Easy);
                (replay, score) = ChallengePlayer.Play(level: 0, seed: 3, course: early.Seed);
                ticket = early.Ticket;
                break;
            case "a stolen replay with its seed negated":
                // Another player's sealed replay, its seed negated: the same draws, on a course of the thief's own.
                var thief = await TicketedPlay.TicketAsync(client, _bob, Easy);
                Assert.True(Kestrano.Game.Replays.ReplayFormat.TryRead(replay, out var read, out var error), error);
                replay = Kestrano.Game.Replays.ReplayFormat.Write(read! with { Seed = unchecked(-read.Seed) });
                (key, name, ticket) = (_bob, "Sora", thief.Ticket);
                _clock.Advance(TimeSpan.FromMinutes(2));
                break;
        }
        int before = Volatile.Read(ref played);

        using var refused = await BestAsync(client, name, score, replay, ticket, key);

        var text = await refused.Content.ReadAsStringAsync();
        Assert.True(refused.StatusCode == HttpStatusCode.UnprocessableEntity, $"{(int)refused.StatusCode}: {text}");
        Assert.Contains(reason, JsonDocument.Parse(text).RootElement.GetProperty("error").GetString());
        Assert.Equal(before, Volatile.Read(ref played));
        Assert.Equal(misuse == "used twice" ? ["Kiri"] : [], await NamesAsync(client));
    }

    private Task<HttpResponseMessage> BestAsync(HttpClient client, string name, int score, byte[] replay, string? ticket, Ranking.InstallationKey? key = null)
    {
        var body = new Dictionary<string, object> { ["Name"] = name, ["Score"] = score, ["Replay"] = Convert.ToBase64String(replay) };
        if (ticket is not null) body["Ticket"] = ticket;
        return SendAsync(client, HttpMethod.Post, $"/v1/classes/{Easy}/best", JsonSerializer.Serialize(body), key);
    }

    private Task<HttpResponseMessage> SendAsync(HttpClient client, HttpMethod method, string path, string body, Ranking.InstallationKey? key = null)
    {
        var request = new HttpRequestMessage(method, path) { Content = new StringContent(body, System.Text.Encoding.UTF8, "application/json") };
        request.Headers.Authorization = new System.Net.Http.Headers.AuthenticationHeaderValue("Bearer", (key ?? _alice).ToBearerToken());
        return client.SendAsync(request);
    }

    private static async Task<List<string>> NamesAsync(HttpClient client)
    {
        using var response = await client.PostAsync($"/v1/classes/{Easy}/find", new StringContent("{}", System.Text.Encoding.UTF8, "application/json"));
        return JsonDocument.Parse(await response.Content.ReadAsStringAsync()).RootElement.GetProperty("results").EnumerateArray()
            .Select(r => r.GetProperty("Name").GetString()!).ToList();
    }
}
