using System.Net;
using System.Text.Json;
using Kestrano.Game.Replays;
using Kestrano.Ranking;
using Kestrano.Testing;
using Microsoft.Extensions.Time.Testing;

namespace Kestrano.RankingServer.Tests;

/// <summary>A challenge as the game plays one against a ranking server: on the course the server hands out, sent when it could have been played.</summary>
internal static class TicketedPlay
{
    public static async Task<ChallengeTicket> TicketAsync(HttpClient client, InstallationKey key, string className)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, $"/v1/classes/{className}/challenges")
        {
            Content = new StringContent("{}", System.Text.Encoding.UTF8, "application/json"),
        };
        request.Headers.Authorization = new System.Net.Http.Headers.AuthenticationHeaderValue("Bearer", key.ToBearerToken());
        using var response = await client.SendAsync(request);
        var text = await response.Content.ReadAsStringAsync();
        Assert.True(response.StatusCode == HttpStatusCode.Created, $"{(int)response.StatusCode}: {text}");
        var root = JsonDocument.Parse(text).RootElement;
        return new ChallengeTicket(root.GetProperty("seed").GetInt32(), root.GetProperty("ticket").GetString()!, root.GetProperty("expires").GetDateTimeOffset());
    }

    /// <summary>A challenge at the level on a ticket's course, the server's clock then moved past its length.</summary>
    public static async Task<(byte[] Replay, int Score, string Ticket)> PlayAsync(HttpClient client, InstallationKey key, FakeTimeProvider clock, int level,
        int seed = 3, double thinkMin = 0.8, double thinkMax = 1.6, string? ticketClass = null)
    {
        var ticket = await TicketAsync(client, key, ticketClass ?? RankingClasses.ForLevel(level)!);
        var (replay, score) = ChallengePlayer.Play(level, seed, thinkMin, thinkMax, course: ticket.Seed);
        Assert.True(ReplayFormat.TryRead(replay, out var read, out var error), error);
        Assert.Equal(ticket.Seed, read!.Seed);
        clock.Advance(TimeSpan.FromSeconds(read.EndFrame / 60.0 + 1));
        return (replay, score, ticket.Ticket);
    }
}
