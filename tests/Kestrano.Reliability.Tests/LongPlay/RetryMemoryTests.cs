using System.Diagnostics;
using Kestrano.Game.Answering;
using Kestrano.Game.Core;

namespace Kestrano.Reliability.Tests.LongPlay;

/// <summary>
/// A thousand leaves from play in one process, each a reload of the scene behind the loading cover: retries and
/// returns from the pause panel across both modes and all levels, some after an answer, with the interstitial
/// closed whenever the advert cadence brings it. Nothing may pile up.
/// </summary>
[Collection(MeasuredAlone.Name)]
public sealed class RetryMemoryTests(ITestOutputHelper output)
{
    [Fact]
    public void Managed_memory_after_the_last_reload_is_within_ten_percent_of_after_the_tenth_and_nothing_failed()
    {
        int retries = Knobs.Retries;
        using var game = new InProcessGame(seed: 31);
        var random = new Random(31);
        game.Host.Step();
        Enter(game, mode: 1, level: 0);

        long afterTenth = 0, afterLast = 0;
        int reloads = 0, interstitials = 0, answered = 0;
        var clock = Stopwatch.StartNew();
        for (int k = 1; k <= retries; k++)
        {
            if (k % 10 == 0 && AnswerOnce(game)) answered++;
            else game.Host.Advance(0.1 + random.NextDouble());

            bool leaveToModes = k % 5 == 0;
            game.TapWhenReady("PauseButton");
            game.TapWhenReady(leaveToModes ? "PauseReturnButton" : "PauseRetryButton");
            var before = game.Engine.Scene;
            Assert.True(game.Host.StepUntil(() =>
            {
                if (game.CanTap("InterstitialCloseButton"))
                {
                    interstitials++;
                    game.Tap("InterstitialCloseButton");
                }
                return game.Engine.Scene != before;
            }, 20), $"leave {k} did not reload the scene");
            reloads++;
            game.Host.Step();
            if (leaveToModes) Enter(game, mode: k / 5 % 2, level: k / 10 % 4, fromTitle: false);
            else Assert.Equal(GameState.Playing, game.State);

            if (k == 10) afterTenth = ManagedBytes();
        }
        afterLast = ManagedBytes();

        output.WriteLine($"{reloads} reloads ({answered} after an answer, {interstitials} interstitials closed) in {clock.Elapsed.TotalSeconds:0.0} s; " +
            $"managed memory {afterTenth / 1024} KiB after the tenth, {afterLast / 1024} KiB after the last ({100.0 * afterLast / afterTenth - 100:+0.0;-0.0} %).");
        Assert.Equal(retries, reloads);
        Assert.Empty(game.Failures);
        Assert.True(afterLast <= afterTenth * 1.10, $"managed memory grew from {afterTenth} to {afterLast} bytes");
    }

    /// <summary>From the title (or the mode choice) into play: mode 0 training, 1 challenge.</summary>
    private static void Enter(InProcessGame game, int mode, int level, bool fromTitle = true)
    {
        if (fromTitle) game.TapWhenReady("StartButton");
        game.TapWhenReady(mode == 0 ? "KorvelButton" : "ChallengeButton");
        game.TapWhenReady(PlayScripts.LevelButtons[level]);
        Assert.True(game.Host.StepUntil(() => game.State == GameState.Playing, 5));
    }

    /// <summary>Waits for the tiles of the open question and taps the right one once they have spread out.</summary>
    private static bool AnswerOnce(InProcessGame game)
    {
        int before = game.MasterData.AnswerCount;
        if (!game.Host.StepUntil(() => game.GameMg.Move && game.Tiles().Count() == 6, 10)) return false;
        game.Host.Advance(0.3);
        foreach (var (tile, value) in game.Tiles())
            if (value == game.GameMg.AnserTrue && game.Host.Tap(tile))
                return game.Host.StepUntil(() => game.MasterData.AnswerCount > before, 2);
        return false;
    }

    private static long ManagedBytes()
    {
        for (int i = 0; i < 3; i++)
        {
            GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
            GC.WaitForPendingFinalizers();
        }
        return GC.GetTotalMemory(forceFullCollection: true);
    }
}
