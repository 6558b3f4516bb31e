using System.Net;
using System.Runtime.Loader;
using System.Text.Json;
using Kestrano.Game;
using Kestrano.Testing;
using Kestrano.Verification;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.DependencyInjection.Extensions;

namespace Kestrano.RankingServer.Tests;

/// <summary>
/// The server plays many replays back at once in its own process: each playback a game of its own, none loaded
/// a second time, none reaching into another.
/// </summary>
public sealed class SideBySideVerificationTests : IDisposable
{
    private const int AtOnce = 64;
    private static readonly string[] Classes = ["HiScore_Easy", "HiScore_Normal", "HiScore_Hard", "HiScore_Extra"];
    private readonly TempFolder _folder = new();
    private readonly Ranking.InstallationKey _player = Ranking.InstallationKey.Create();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public async Task Sixty_four_replays_played_back_at_once_in_one_process_each_judge_their_own_score()
    {
        // Sixteen challenges at each level; every other one claims one answer more than it played.
        var played = Enumerable.Range(0, AtOnce).AsParallel()
            .Select(i => (Index: i, Level: i % 4, Challenge: ChallengePlayer.Play(level: i % 4, seed: 100 + i)))
            .OrderBy(p => p.Index).ToList();
        // No playback starts before all sixty-four are in hand, so they run side by side.
        using var together = new Barrier(AtOnce);
        var verifier = new ReplayVerifier(new VerificationOptions { Workers = AtOnce, QueueLength = AtOnce }, () => (bytes, budget) =>
        {
            if (!together.SignalAndWait(TimeSpan.FromSeconds(60))) throw new TimeoutException("the playbacks did not all start together");
            return ReplayPlayback.Check(bytes, budget);
        });
        await using var server = new RankingServerFactory(_folder.Path, services: s => s.Replace(ServiceDescriptor.Singleton(verifier)));
        using var client = server.CreateClient();

        var answers = await Task.WhenAll(played.Select(p =>
            BestAsync(client, Classes[p.Level], $"Player{p.Index}", p.Challenge.Score + p.Index % 2, p.Challenge.Replay)));

        for (int i = 0; i < AtOnce; i++)
        {
            var (replay, score) = played[i].Challenge;
            var (status, body) = answers[i];
            if (i % 2 == 0)
            {
                Assert.True(status == HttpStatusCode.OK, $"replay {i}: {status} {body}");
                Assert.True(JsonDocument.Parse(body).RootElement.GetProperty("verified").GetBoolean(), $"replay {i}: {body}");
            }
            else
            {
                Assert.True(status == HttpStatusCode.UnprocessableEntity, $"replay {i}: {status} {body}");
                Assert.Contains($"ends with {score} correct answers, not {score + 1}", body);
            }
        }
        // The game is loaded once, by the process itself: no copy of it in a load context of its own.
        var games = AssemblyLoadContext.All.SelectMany(c => c.Assemblies.Select(a => (Context: c, a.GetName().Name)))
            .Where(x => x.Name == "Kestrano.Game").ToList();
        Assert.Equal(AssemblyLoadContext.Default, Assert.Single(games).Context);
    }

    private async Task<(HttpStatusCode, string)> BestAsync(HttpClient client, string className, string name, int score, byte[] replay)
    {
        var body = JsonSerializer.Serialize(new Dictionary<string, object> { ["Name"] = name, ["Score"] = score, ["Replay"] = Convert.ToBase64String(replay) });
        using var request = new HttpRequestMessage(HttpMethod.Post, $"/v1/classes/{className}/best")
        {
            Content = new StringContent(body, System.Text.Encoding.UTF8, "application/json"),
        };
        request.Headers.Authorization = new System.Net.Http.Headers.AuthenticationHeaderValue("Bearer", _player.ToBearerToken());
        using var response = await client.SendAsync(request);
        return (response.StatusCode, await response.Content.ReadAsStringAsync());
    }
}
