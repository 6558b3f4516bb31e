/*
 * Steps through the result sequence of a finished challenge and checks what is on screen and in
 * the store at set times. StartChallengeResult opens the sequence and returns its start time t0,
 * and RunTo moves the game to a number of seconds after it, so the times within a test must rise.
 * Most steps are bracketed by a check 0.05 s before and one just after. The sequence branches on
 * the stored record: a higher score is written and announced, otherwise the shortfall is told, and
 * the buttons follow later on that path.
 */
using Kestrano.Game.Core;
using Kestrano.Runtime;
using static Kestrano.Game.Tests.Results.ResultScreens;

namespace Kestrano.Game.Tests.Results;

public class ChallengeResultTests
{
    /// <summary>
    /// These end at scale 1,1,1, whereas the retry and return buttons end at 1,1,0, so those two
    /// are checked separately.
    /// </summary>
    private static readonly string[] RevealedButtons = ["RankingSubmitButton", "ResultShareButton", "ResultModeButton"];

    /// <summary>
    /// The record goes into the store before the host exists, and the first step runs the scene
    /// start that reads it. The caller owns the returned game and must dispose it.
    /// </summary>
    private static GameTestHost GameWithRecord(string key, int record, string language = "ja")
    {
        var store = new MemoryKeyValueStore();
        store.SetInt(key, record);
        var game = new GameTestHost(store: store, language: language);
        game.Step();
        return game;
    }

    private static string Text(GameTestHost game, string name) => game.Get<Label>(name).Text;

    [Fact]
    public void A_beaten_record_is_revealed_on_time_and_written_at_nine_and_a_half_seconds_before_any_button()
    {
        using var game = GameWithRecord("KORV2_HISCORE_NORMAL", 11);
        double t0 = StartChallengeResult(game, level: 1, answers: 12);
        Assert.Equal(1, game.MasterData.GameCounter);

        RunTo(game, t0, 0.95);
        Assert.Equal("", Text(game, "FinishText"));
        RunTo(game, t0, 1.05);
        // Only the length is checked this early; the wording is checked at 1.55 s, and by 2.05 s
        // the text is gone again.
        Assert.Equal(6, Text(game, "FinishText").Length);
        RunTo(game, t0, 1.55);
        Assert.Equal("Finish", Text(game, "FinishText"));
        RunTo(game, t0, 2.05);
        Assert.Equal("", Text(game, "FinishText"));

        RunTo(game, t0, 3.45);
        Assert.Equal("", Text(game, "ResultText"));
        RunTo(game, t0, 4.05);
        Assert.Equal("Result", Text(game, "ResultText"));
        RunTo(game, t0, 5.05);
        Assert.Equal("", Text(game, "ResultText"));

        RunTo(game, t0, 6.45);
        Assert.Equal("", Text(game, "LevelText"));
        // The caption is hidden by its alpha, not by an empty text, so its colour is what tells
        // whether it has been revealed.
        Assert.Equal(0f, game.Get<Label>("AnswerCaption").Color.A);
        RunTo(game, t0, 6.55);
        Assert.Equal("LEVEL：Normal", Text(game, "LevelText"));
        Assert.Equal(new Color(1, 1, 1, 1), game.Get<Label>("AnswerCaption").Color);

        RunTo(game, t0, 7.45);
        Assert.False(game.Find("Zenmon").ActiveSelf);
        RunTo(game, t0, 7.55);
        Assert.True(game.Find("Zenmon").ActiveSelf);

        RunTo(game, t0, 9.45);
        // The old record of 11 must stand until the 9.5 s step; 0.1 s later the store and
        // MasterData both hold 12.
        Assert.Equal(11, game.Store.GetInt("KORV2_HISCORE_NORMAL"));
        Assert.Equal("", Text(game, "NewRecordText"));
        RunTo(game, t0, 9.55);
        Assert.Equal(12, game.Store.GetInt("KORV2_HISCORE_NORMAL"));
        Assert.Equal(12, game.MasterData.Hiscore_Normal);
        Assert.NotEqual("", Text(game, "NewRecordText"));
        // With the buttons still at scale zero, the record is saved before the player is offered a
        // way to leave the screen.
        Assert.All(RevealedButtons.Append("ChallengeRetryButton").Append("ChallengeReturnButton"), n => Assert.Equal("0,0,0", ScaleOf(game, n)));
        RunTo(game, t0, 10.55);
        Assert.Equal("New Record!!", Text(game, "NewRecordText"));
        Assert.Equal("", Text(game, "NoHiSText1"));

        RunTo(game, t0, 11.45);
        Assert.Equal("0,0,0", ScaleOf(game, "ChallengeRetryButton"));
        RunTo(game, t0, 11.55);
        var retry = game.Find("ChallengeRetryButton").Transform.LocalScale;
        // Caught in mid-spring: the width is already 1 while the height still overshoots. By 12.0
        // s it has settled at 1,1,0.
        Assert.True(retry.X == 1f && retry.Y > 1f && retry.Z == 0f, $"the retry button springs from its tall stretch, got {retry}");
        RunTo(game, t0, 12.0);
        Assert.All(RevealedButtons, n => Assert.Equal("1,1,1", ScaleOf(game, n)));
        Assert.Equal("1,1,0", ScaleOf(game, "ChallengeRetryButton"));
        Assert.Equal("1,1,0", ScaleOf(game, "ChallengeReturnButton"));

        // The next scene start reads the record that was written.
        game.Engine.LoadScene("main");
        // Clearing the value in memory leaves the store as the only source for the 12 expected
        // after the step.
        game.MasterData.Hiscore_Normal = 0;
        game.Step();
        Assert.Equal(12, game.MasterData.Hiscore_Normal);
    }

    [Fact]
    public void Without_a_record_the_shortfall_lines_come_at_nine_and_a_half_and_ten_and_the_buttons_at_twelve()
    {
        using var game = GameWithRecord("KORV2_HISCORE_HARD", 30);
        // A tie is not enough, so the shortfall is 30 - 28 + 1 = 3, the number in the second line.
        double t0 = StartChallengeResult(game, level: 2, answers: 28);

        RunTo(game, t0, 9.45);
        Assert.Equal("", Text(game, "NoHiSText1"));
        RunTo(game, t0, 9.55);
        Assert.NotEqual("", Text(game, "NoHiSText1"));
        RunTo(game, t0, 9.95);
        Assert.Equal("", Text(game, "NoHiSText2"));
        RunTo(game, t0, 10.05);
        Assert.Equal("記録更新まで", Text(game, "NoHiSText1"));
        RunTo(game, t0, 10.55);
        Assert.Equal("あと3問でした..", Text(game, "NoHiSText2"));
        Assert.Equal("", Text(game, "NewRecordText"));

        // The buttons come at 12 s on this path instead of 11.5 s, after both lines have been
        // written out.
        RunTo(game, t0, 11.95);
        Assert.All(RevealedButtons.Append("ChallengeRetryButton"), n => Assert.Equal("0,0,0", ScaleOf(game, n)));
        RunTo(game, t0, 12.05);
        Assert.True(IsShown(game.Find("ChallengeRetryButton")));
        Assert.True(IsShown(game.Find("RankingSubmitButton")));
        RunTo(game, t0, 12.6);
        Assert.Equal("1,1,0", ScaleOf(game, "ChallengeReturnButton"));
        // A lower score must leave the record alone, both in the store and in memory.
        Assert.Equal(30, game.Store.GetInt("KORV2_HISCORE_HARD"));
        Assert.Equal(30, game.MasterData.Hiscore_Hard);
    }

    /// <summary>
    /// The number told is record - answers + 1: 5 against 5 gives 1, 40 against 35 gives 6, and 0
    /// against 0 gives 1, so a score of zero is no new record even at a fresh level. The en-US row
    /// shows that a regional tag also selects English.
    /// </summary>
    [Theory]
    [InlineData("KORV2_HISCORE_EASY", 0, 5, 5, "ja", "記録更新まで", "あと1問でした..")]
    [InlineData("KORV2_HISCORE_EXTRA", 3, 40, 35, "en", "It was record update", "in 6 more questions.")]
    [InlineData("KORV2_HISCORE_EASY", 0, 0, 0, "en-US", "It was record update", "in 1 more questions.")]
    public void The_shortfall_is_told_in_the_system_language_against_the_record_as_it_stood(
        string key, int level, int record, int answers, string language, string line1, string line2)
    {
        using var game = GameWithRecord(key, record, language);
        double t0 = StartChallengeResult(game, level, answers);
        RunTo(game, t0, 10.6);

        Assert.Equal(line1, Text(game, "NoHiSText1"));
        Assert.Equal(line2, Text(game, "NoHiSText2"));
        Assert.Equal(record, game.Store.GetInt(key));
        // The seeded key is the only one in the store, so the run added no entry of its own.
        Assert.Single(game.Store.Values);
    }

    [Fact]
    public void A_first_correct_answer_at_a_fresh_level_is_a_new_record()
    {
        using var game = new GameTestHost();
        game.Step();
        // Nothing is stored for the level, which counts as a record of 0, so a single correct
        // answer beats it.
        double t0 = StartChallengeResult(game, level: 0, answers: 1);
        RunTo(game, t0, 10.6);
        Assert.Equal("New Record!!", Text(game, "NewRecordText"));
        Assert.Equal(1, game.Store.GetInt("KORV2_HISCORE_EASY"));
        Assert.Equal(1, game.MasterData.Hiscore_Easy);
    }

    [Fact]
    public void The_last_step_places_a_sibling_product_button_on_the_panel()
    {
        using var game = new GameTestHost();
        // Bare objects registered under the prefab names have no behaviour that could move them,
        // so the position read below is the one the sequence gave. The choice among the three is
        // left open: the checks match the common prefix and require exactly one.
        foreach (var letter in new[] { "A", "B", "C" })
            game.Engine.Templates.Register($"Prefab/Sibling{letter}Button", s => s.CreateObject($"Sibling{letter}Button"));
        game.Step();
        double t0 = StartChallengeResult(game, level: 0, answers: 0);

        RunTo(game, t0, 13.45);
        var panel = game.Find("ChallengeEndPanel");
        Assert.DoesNotContain(panel.Children, c => c.Name.StartsWith("Sibling", StringComparison.Ordinal));
        RunTo(game, t0, 13.55);
        var placed = Assert.Single(panel.Children, c => c.Name.StartsWith("Sibling", StringComparison.Ordinal));
        Assert.Equal(new System.Numerics.Vector3(0, 500, 0), placed.Transform.LocalPosition);
    }

    [Fact]
    public void The_real_sibling_card_is_placed_without_an_error_and_slides_into_place()
    {
        using var game = new GameTestHost();
        game.Step();
        double t0 = StartChallengeResult(game, level: 0, answers: 0);
        // By 14.6 s, about a second after being placed, the real card has come to rest at height
        // 255, not at the 500 where the bare object stays.
        RunTo(game, t0, 14.6);
        Assert.DoesNotContain(game.Log.Entries, e => e.Level == LogLevel.Error);
        var placed = Assert.Single(game.Find("ChallengeEndPanel").Children, c => c.Name.StartsWith("Sibling", StringComparison.Ordinal));
        Assert.Equal(new System.Numerics.Vector3(0, 255, 0), placed.Transform.LocalPosition);
    }

    [Fact]
    public void The_ranking_button_dims_its_caption_once_pressed()
    {
        using var game = new GameTestHost();
        game.Step();
        double t0 = StartChallengeResult(game, level: 0, answers: 0);
        // The wait lets the button finish its reveal, which starts at 12 s when no record was
        // beaten, before it is tapped.
        RunTo(game, t0, 12.6);
        game.Tap("RankingSubmitButton");
        Assert.Equal(new Color(100 / 255f, 100 / 255f, 100 / 255f, 1), game.Get<Label>("RankingSubmitButtonText").Color);
    }
}
