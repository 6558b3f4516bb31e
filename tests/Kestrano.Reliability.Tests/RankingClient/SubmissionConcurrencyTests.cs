using Kestrano.Ranking;
using Kestrano.Testing;

namespace Kestrano.Reliability.Tests.RankingClient;

/// <summary>
/// One player hammering the result's ranking button over a slow network, game after game: one record for the name,
/// holding the best score, whatever the number of presses.
/// </summary>
[Collection(GameInProcess.Name)]
public sealed class SubmissionConcurrencyTests(ITestOutputHelper output) : IAsyncLifetime
{
    private readonly TempFolder _folder = new("kestrano-presses-");
    private LoopbackServer _server = null!;
    private FaultyRankingServer _slow = null!;

    public async ValueTask InitializeAsync()
    {
        _server = await LoopbackServer.StartAsync(_folder.Path);
        _slow = new FaultyRankingServer(_server.Address) { Delay = TimeSpan.FromMilliseconds(150) };
    }

    public async ValueTask DisposeAsync()
    {
        await _slow.DisposeAsync();
        await _server.DisposeAsync();
        _folder.Dispose();
    }

    [Fact]
    public void Hundreds_of_presses_per_result_leave_one_record_with_the_best_score()
    {
        int presses = Knobs.ParallelSubmissions;
        using var game = new InProcessGame(seed: 8, rankingUrl: _slow.Address, ads: false, playerName: "Kiri");
        RankingPlay.PlayChallenge(game, level: 2, answers: 3);
        int pressed = Hammer(game, presses);
        Assert.Equal((3, 1), Stored());

        foreach (var (answers, best) in new[] { (5, 5), (1, 5) })
        {
            game.TapWhenReady("RankingCloseButton");
            game.TapWhenReady("ChallengeRetryButton");
            Assert.True(game.Host.StepUntil(() => game.State == Kestrano.Game.Core.GameState.Playing && !game.IsShown("ChallengeEndPanel"), 5));
            RankingPlay.PlayChallenge(game, level: 2, answers: answers, fromTitle: false);
            pressed += Hammer(game, presses);
            Assert.Equal((best, 1), Stored());
        }

        // The server keeps best scores in one request: one per result, and neither a find nor a save beside it. A
        // result whose course came in time is sent sooner than its challenge could be played (this game runs faster
        // than real time), so its replay proves nothing and the score follows alone: one more, without the replay.
        int bests = _slow.Seen.Count(r => FaultyRankingServer.KindOf(r.Method, r.Path) == "best" && r.Body.Contains("\"Replay\"", StringComparison.Ordinal));
        int others = _slow.Seen.Count(r => FaultyRankingServer.KindOf(r.Method, r.Path) is "insert" or "update");
        output.WriteLine($"{pressed} presses over three results: {bests} best-score requests reached the server; one record of 5.");
        Assert.Equal((3, 0), (bests, others));
        Assert.Empty(game.Failures);
    }

    /// <summary>Presses the ranking button on every frame it can be reached until the window has opened.</summary>
    private static int Hammer(InProcessGame game, int presses)
    {
        int pressed = 0;
        for (int i = 0; i < presses && game.TryTap("RankingSubmitButton"); i++)
        {
            pressed++;
            Thread.Sleep(1);
        }
        Assert.True(game.StepUntilReal(() => RankingPlay.WindowOpen(game) && !RankingPlay.Busy(game), 20), "the ranking window never opened");
        return pressed;
    }

    private (int Score, int Records) Stored()
    {
        var mine = _server.Snapshot().Records.Where(r => r.Name == "Kiri" && r.ClassName == RankingClasses.Hard).ToList();
        return (mine.Count == 0 ? -1 : mine.Max(r => r.Score), mine.Count);
    }
}
