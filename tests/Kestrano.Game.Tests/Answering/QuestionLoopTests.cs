/*
 * Checks the question loop of GameMg: which values it asks, how the binary digits roll onto the
 * display, and what the challenge and training clocks set off. Most tests let the ready sequence
 * run and then drive the loop directly instead of tapping tiles. Setting GameMg.Next hands over to
 * the next question, which is there after two frames, and writing MasterData.ChallengeTimer jumps
 * close to a clock event. The tests that depend on the drawn values pass a fixed seed to
 * GameTestHost so that their draws repeat.
 */
using Kestrano.Game.Answering;
using Kestrano.Game.Audio;
using Kestrano.Game.Core;
using Kestrano.Game.Outreach;
using Kestrano.Runtime;
using static Kestrano.Game.Tests.Answering.PlayKit;

namespace Kestrano.Game.Tests.Answering;

public class QuestionLoopTests
{
    /// <summary>
    /// Runs from the highest place to the lowest, so joining the texts gives the six-digit binary
    /// number, and the index is also the order in which the digits roll in.
    /// </summary>
    private static readonly string[] Labels = ["Question100000", "Question10000", "Question1000", "Question100", "Question10", "Question1"];

    /// <summary>Opens the first question of a challenge at the level, without tiles getting in the way of time.</summary>
    private static void UntilFirstQuestion(GameTestHost game, int level, bool challenge = true)
    {
        StartGame(game, challenge, level);
        Assert.True(game.Host.StepUntil(() => game.GameMg.Move, 10));
    }

    /// <summary>
    /// The upper bounds are the largest numbers of 3, 4, 5 and 6 binary digits: 7, 15, 31 and 63.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 7)]
    [InlineData(1, 6, 15)]
    [InlineData(2, 12, 31)]
    [InlineData(3, 24, 63)]
    public void Values_stay_in_the_level_range_cover_it_and_never_repeat_back_to_back(int level, int low, int high)
    {
        using var game = new GameTestHost(seed: 7 + level);
        UntilFirstQuestion(game, level);
        var asked = new List<int> { game.GameMg.AnserTrue };
        // The widest level has 63 - 24 + 1 = 40 values, so 300 further draws leave ample room to
        // meet each one, and the seed keeps the outcome the same on every run.
        for (int k = 0; k < 300; k++)
        {
            game.GameMg.Next = true; // the hand-over, as the answer slot starts it
            game.Step(2);
            asked.Add(game.GameMg.AnserTrue);
        }
        Assert.All(asked, v => Assert.InRange(v, low, high));
        Assert.Equal(Enumerable.Range(low, high - low + 1), asked.Distinct().Order());
        for (int k = 1; k < asked.Count; k++) Assert.NotEqual(asked[k - 1], asked[k]);
    }

    /// <summary>
    /// Each added place moves the display 20 units to the right, from -20 for three places to 40
    /// for six.
    /// </summary>
    [Theory]
    [InlineData(0, 3, -20f)]
    [InlineData(1, 4, 0f)]
    [InlineData(2, 5, 20f)]
    [InlineData(3, 6, 40f)]
    public void The_digit_display_shows_the_level_s_places_and_centres_them(int level, int places, float offset)
    {
        using var game = new GameTestHost();
        StartGame(game, challenge: false, level);
        // Until the first question the places are hidden by a zero X scale on the labels' parents.
        Assert.All(Labels, l => Assert.Equal(0f, game.Find(l).Parent!.Transform.LocalScale.X));
        Assert.True(game.Host.StepUntil(() => game.GameMg.Move, 10));
        var quest = game.Find("QuestMaster");
        Assert.Equal("1,1,1", Scale(quest));
        Assert.Equal(offset, quest.Transform.LocalPosition.X);
        var shown = new[] { 100000, 10000, 1000, 100, 10, 1 }.Select(p => Scale(game.Find($"Quest{p}"))).ToArray();
        // Level 0, for example, expects three places squeezed to zero width followed by three at
        // full width.
        Assert.Equal(Enumerable.Repeat("0,1,0", 6 - places).Concat(Enumerable.Repeat("1,1,0", places)), shown);
        // Centred: the visible places sit symmetrically about the panel's middle.
        var xs = new[] { 100000, 10000, 1000, 100, 10, 1 }.TakeLast(places).Select(p => game.Find($"Quest{p}").Transform.Position.X).ToArray();
        // The mean of the outermost two positions is the middle of the row, so it must be 0
        // whatever the number of places.
        Assert.Equal(0f, (xs[0] + xs[^1]) / 2f, 2);
    }

    [Fact]
    public void Digits_roll_in_from_the_leftmost_place_0_05_s_apart_each_with_a_full_turn()
    {
        using var game = new GameTestHost(seed: 3);
        StartGame(game, challenge: true, level: 3);
        Assert.True(game.Host.StepUntil(() => game.MasterData.Srt, 10));
        // Srt is set one frame before the question is asked, so this step makes the asking frame
        // time zero for the roll.
        game.Step();
        double asked = game.Engine.Time.Time;
        string expected = Convert.ToString(game.GameMg.AnserTrue, 2).PadLeft(6, '0');
        var writtenAt = new double?[6];
        var turned = new bool[6];
        // The last place starts at 5 * 0.05 = 0.25 s, which leaves it about 0.55 s to finish its
        // turn.
        while (game.Engine.Time.Time - asked < 0.8)
        {
            for (int k = 0; k < 6; k++)
            {
                var label = game.Get<Label>(Labels[k]);
                if (writtenAt[k] == null && label.Text.Length > 0) writtenAt[k] = game.Engine.Time.Time - asked;
                float x = label.SceneObject.Transform.LocalEulerAngles.X;
                if (x > 90f && x < 270f) turned[k] = true; // seen edge-on or upside down on the way round
            }
            game.Step();
        }
        Assert.Equal(expected, string.Concat(Labels.Select(l => Text(game, l))));
        // The tolerance is about one frame at 60 frames per second, since a text can be noticed
        // only on a frame.
        for (int k = 0; k < 6; k++) Assert.Equal(k * 0.05, writtenAt[k]!.Value, 0.017);
        Assert.All(turned, Assert.True);
        // The angle ends at 360 and not 0, the mark of a completed turn.
        Assert.All(Labels, l => Assert.Equal(360f, game.Find(l).Transform.LocalEulerAngles.X, 1));

        // The next question turns every place again.
        game.GameMg.Next = true;
        game.Step(2);
        // By now the last place has begun and the first has not finished, so all six are caught in
        // mid-turn.
        game.Advance(0.35);
        Assert.All(Labels, l => Assert.InRange(game.Find(l).Transform.LocalEulerAngles.X, 1f, 359f));
    }

    [Theory]
    [InlineData(1, "001")]
    [InlineData(7, "111")]
    [InlineData(6, "0110")]
    [InlineData(13, "01101")]
    [InlineData(25, "011001")]
    [InlineData(63, "111111")]
    public void All_six_labels_are_written_with_the_value_s_binary_digits(int value, string shown)
    {
        using var game = new GameTestHost();
        UntilFirstQuestion(game, level: 3);
        // Must be set before the hand-over below, which takes this value as the next question in
        // place of a drawn one.
        game.Get<GameMg>("GameMg").NextAnser = value;
        game.GameMg.Next = true;
        // Long enough for the last label, which is written 0.25 s after the question is asked.
        game.Advance(0.5);
        Assert.Equal(value, game.GameMg.AnserTrue);
        Assert.Equal(Convert.ToString(value, 2).PadLeft(6, '0'), string.Concat(Labels.Select(l => Text(game, l))));
        Assert.EndsWith(shown, string.Concat(Labels.Select(l => Text(game, l))));
    }

    [Fact]
    public void The_music_rises_once_below_20_and_10_s_and_below_0_s_the_gong_sounds_once_and_play_ends_once()
    {
        using var game = new GameTestHost();
        UntilFirstQuestion(game, level: 0);
        var music = Music(game);
        // One frame from 20.05 stays above 20, so the pitch must not change yet; the next 0.1 s
        // crosses the mark.
        game.MasterData.ChallengeTimer = 20.05f;
        game.Step();
        Assert.Equal(1f, music.Pitch);
        game.Advance(0.1);
        Assert.Equal(1.1f, music.Pitch);
        // Puts the pitch back by hand so that a second rise would show.
        music.Pitch = 1f;
        game.Advance(0.5);
        Assert.Equal(1f, music.Pitch); // latched: no second rise

        game.MasterData.ChallengeTimer = 10.01f;
        game.Advance(0.1);
        Assert.Equal(1.2f, music.Pitch);

        // Keeps the play count from before the end, to prove that the gong starts the player
        // exactly once.
        int plays = music.PlayVersion;
        game.MasterData.ChallengeTimer = 0.01f;
        game.Advance(0.1);
        Assert.Equal("EndGongSoundSource", game.Engine.SoundManager!.CurrentClipField());
        Assert.Equal((1f, false), (music.Pitch, music.Loop));
        Assert.Equal(GameState.End, Flow(game).CurrentState);
        Assert.False(game.GameMg.Move);
        Assert.Equal(plays + 1, music.PlayVersion);
        // About 1.9 s after the clock ran out the main panel and the banner are still up; the next
        // 0.5 s brings the change to the end panel.
        game.Advance(1.8);
        Assert.Equal(plays + 1, music.PlayVersion);
        Assert.True(IsShown(game, "MainPanel"));
        Assert.True(game.Engine.Admob.bannerView!.IsVisible);
        game.Advance(0.5);
        Assert.True(IsShown(game, "ChallengeEndPanel"));
        Assert.False(IsShown(game, "MainPanel"));
        Assert.False(game.Engine.Admob.bannerView!.IsVisible);
        // Nine and four spaces, as many as the letters of "Challenge" and "Easy".
        Assert.Equal("         ", Text(game, "ChallengeModeText"));
        Assert.Equal("    ", Text(game, "EasyText"));
    }

    [Fact]
    public void In_training_the_clock_events_never_fire_and_the_training_clock_runs_from_play()
    {
        using var game = new GameTestHost();
        StartGame(game, challenge: false, level: 0);
        // Stops 0.1 s short of the first training question, so the clock must still read 0.
        game.Advance(5.9);
        Assert.Equal(0f, game.MasterData.KorvelTimer);
        // Play begins 0.1 s into this wait, so the clock should read about 29.9 s, within the 0.2
        // s allowed.
        game.Advance(30);
        Assert.Equal(30f, game.MasterData.KorvelTimer, 0.2f);
        Assert.Equal(MasterData.ChallengeStartSeconds, game.MasterData.ChallengeTimer);
        var loop = game.Get<GameMg>("GameMg");
        // These latches belong to the challenge clock, which training leaves at its starting
        // value.
        Assert.Equal((false, false, false), (loop.PitchUp1, loop.PitchUp2, loop.EndGong));
        Assert.Equal(GameState.Playing, Flow(game).CurrentState);
    }
}
