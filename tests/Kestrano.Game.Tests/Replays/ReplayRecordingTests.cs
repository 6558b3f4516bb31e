/*
 * Plays scripted challenges through the game host and checks that the recorded bytes alone are
 * enough to reach the same score again. PlayChallenge drives the scene by taps and waits and
 * returns what ReplayRecorder kept; the theory then disposes that game, decodes the bytes and runs
 * them through ReplayPlayback. A second test covers the seeds the recording relies on: they change
 * with each scene start but repeat for the same process seed.
 */
using Kestrano.Game.Answering;
using Kestrano.Game.Core;
using Kestrano.Game.Replays;
using Kestrano.Game.Tests.Answering;
using Kestrano.Runtime;

namespace Kestrano.Game.Tests.Replays;

/// <summary>A challenge played through the real scene is recorded, and its replay played back headless reaches its score.</summary>
public sealed class ReplayRecordingTests
{
    /// <summary>
    /// Plays a whole challenge: mostly right answers, some wrong, one pause; slow and quick answers so the combo
    /// and its shorter hand-overs come and go. Returns the recorded replay and the score the game showed.
    /// </summary>
    internal static (byte[] Replay, int Score) PlayChallenge(GameTestHost game, int level, Begin begin)
    {
        PlayKit.StartGame(game, challenge: true, level);
        if (begin == Begin.Retry)
        {
            game.Advance(8);
            PlayKit.Reload(game, retry: true, ret: false);
        }
        else if (begin == Begin.AfterLeavingMidQuestion)
        {
            // Left from the pause while a question is open: the shared flags of that game outlive the reload.
            PlayKit.UntilTiles(game);
            game.Tap("PauseButton");
            game.Tap("PauseReturnButton");
            if (!game.Host.StepUntil(() => PlayKit.Flow(game).CurrentState == GameState.Mode, 10)) throw new InvalidOperationException("No return.");
            game.Advance(3);
            game.Tap("ChallengeButton");
            game.Advance(0.5);
            game.Tap(PlayKit.LevelButtons[level]);
        }
        int question = 0;
        while (PlayKit.Flow(game).CurrentState == GameState.Playing)
        {
            // Waits for an answerable question, meaning Move is set and six tiles are out, or for
            // the end of play. Running into the limit ends the loop, and the checks after it
            // decide whether a replay was recorded.
            if (!game.Host.StepUntil(() => (game.GameMg.Move && PlayKit.Tiles(game).Count == 6) || PlayKit.Flow(game).CurrentState != GameState.Playing, 15)) break;
            if (PlayKit.Flow(game).CurrentState != GameState.Playing) break;
            question++;
            // The remainders spread the script: wrong answers on questions 2, 7, 12, slow ones on
            // 3, 10, 17, and the single pause on question 4.
            if (question % 5 == 2) PlayKit.AnswerWrong(game);
            if (question == 4)
            {
                game.Tap("PauseButton");
                game.Advance(1.3);
                game.Tap("PauseResumeButton");
            }
            if (question % 7 == 3) game.Advance(2.5);
            // The steps above let game time pass, so the question may no longer take answers; then
            // the tap is skipped and the loop waits for the next one.
            if (!game.GameMg.Move) continue;
            PlayKit.TapValue(game, game.GameMg.AnserTrue);
        }
        // The recorder may publish its result some frames after play ends. The outcome of the wait
        // is ignored because a missing replay throws on the next line.
        game.Host.StepUntil(() => game.Engine.Services.Get<ReplayRecorder>().Last != null, 5);
        var last = game.Engine.Services.Get<ReplayRecorder>().Last ?? throw new InvalidOperationException("No replay was recorded.");
        Assert.Equal(level, last.Level);
        Assert.Equal(game.MasterData.AnswerCount, last.Score);
        return (last.Replay, last.Score);
    }

    public enum Begin { Menu, Retry, AfterLeavingMidQuestion }

    [Theory]
    [InlineData(0, Begin.Menu, 3)]
    [InlineData(2, Begin.Menu, 11)]
    [InlineData(3, Begin.Retry, 7)]
    [InlineData(1, Begin.AfterLeavingMidQuestion, 4)]
    public void A_recorded_challenge_played_back_reaches_its_score(int level, Begin begin, int seed)
    {
        byte[] bytes;
        int score;
        // The game is disposed before playback, so nothing but the bytes and the score carries
        // over.
        using (var game = new GameTestHost(seed)) (bytes, score) = PlayChallenge(game, level, begin);
        // Guards the script itself: a run that scored next to nothing would make the equal scores
        // below prove little.
        Assert.True(score > 10, $"the scripted challenge scored only {score}");
        Assert.True(bytes.Length < 2048, $"the replay takes {bytes.Length} bytes");

        Assert.True(ReplayFormat.TryRead(bytes, out var replay, out var error), error);
        Assert.Equal(level, replay!.Level);
        Assert.Equal(begin == Begin.Retry ? ReplayStartKind.SceneStart : ReplayStartKind.LevelChoice, replay.Start.Kind);
        Assert.Contains(replay.Events, e => e.Kind == ReplayEventKind.Pause);
        var outcome = ReplayPlayback.Run(replay);
        Assert.Null(outcome.Fault);
        Assert.Equal(score, outcome.Score);
        Assert.Equal(score, outcome.CorrectTapSeconds.Count);
        // Writing the decoded replay again must give the same bytes, so reading loses nothing that
        // the format stores.
        Assert.Equal(bytes, ReplayFormat.Write(replay));
    }

    [Fact]
    public void Each_scene_start_takes_a_fresh_seed_and_a_fixed_process_seed_gives_the_same_ones()
    {
        int[] Seeds(int processSeed)
        {
            using var game = new GameTestHost(processSeed);
            var course = game.Engine.Services.Get<CourseRandom>();
            // One seed from the first scene start and one from each of two reloads make the three
            // expected below.
            var seeds = new List<int> { course.Seed };
            for (int i = 0; i < 2; i++) { PlayKit.Reload(game, retry: false, ret: true); seeds.Add(course.Seed); }
            return seeds.ToArray();
        }
        var a = Seeds(5);
        Assert.Equal(3, a.Distinct().Count());
        Assert.Equal(a, Seeds(5));
        Assert.NotEqual(a, Seeds(6));
    }
}
