/*
 * Plays whole drills through the real scene, from the title over the setup, the drill and its
 * result back to the setup. GameTestHost sends taps and key presses through the input path and
 * advances time, while the tests read the DrillRun behind the screen to know which answer is
 * right. They then compare three things with each other: the run's counts, the texts on show, and
 * what was saved in the key-value store and the statistics store. One test covers reading with
 * tiles, the other writing with switches, pausing and leaving early.
 */
using Kestrano.Game.Drills;
using Kestrano.Runtime;

namespace Kestrano.Game.Tests.Drills;

public class DrillScreenTests
{
    /// <summary>
    /// Walks from the title to the setup panel. The waits let each panel become reachable before
    /// the next tap, because Tap throws when its target is hidden or covered.
    /// </summary>
    private static DrillSetupScreen OpenSetup(GameTestHost game)
    {
        game.Step();
        game.Tap("StartButton");
        game.Advance(0.6);
        game.Tap("DrillButton");
        game.Advance(0.3);
        return game.Get<DrillSetupScreen>("DrillSetupPanel");
    }

    /// <summary>
    /// Tiles are numbered from 1 in the order of Choices. A value that is not on offer gives 0, for
    /// which the tests have no tile.
    /// </summary>
    private static int TileOf(DrillScreen drill, int value) => Array.IndexOf(drill.Run!.Choices, value) + 1;

    [Fact]
    public void A_read_drill_is_set_up_played_with_taps_and_keys_and_ends_with_its_result_and_best_while_the_levels_records_stay()
    {
        using var game = new GameTestHost(seed: 3, language: "en");
        var setup = OpenSetup(game);
        game.Tap("DrillReadButton");
        // The upper width is raised first to give the lower one room, since a first width above
        // the second makes no valid setting. Thirteen taps cover the whole way from 3 to 16.
        for (int k = 0; k < 8; k++) game.Tap("DrillWidthToPlus");
        for (int k = 0; k < 13; k++) game.Tap("DrillWidthFromPlus");
        game.Tap("DrillHexButton");
        game.Tap("DrillUnsignedButton");
        game.Tap("Drill30Button");
        Assert.Equal("read-16-16-hex-u-30", setup.Setting.Key);
        // The choice is already saved at this point, before the drill is started.
        Assert.Equal("read-16-16-hex-u-30", game.Store.GetString(DrillPrefs.SettingKey));
        Assert.Equal("Values: 0 to 65535", game.Find("DrillValuesText").GetComponent<Label>()!.Text);

        game.Tap("DrillStartButton");
        game.Advance(0.3);
        var drill = game.Get<DrillScreen>("DrillPanel");
        var run = drill.Run!;
        Assert.Matches("^<color=#[0-9a-f]{6}>0x[0-9A-F]{4}</color>$", game.Find("DrillQuestionText").GetComponent<RichLabel>()!.Text);
        // The tiles must show the choices in array order; TileOf relies on this to turn a value
        // into a tile number.
        Assert.Equal(run.Choices.Select(c => c.ToString(System.Globalization.CultureInfo.InvariantCulture)),
            Enumerable.Range(1, 6).Select(k => game.Find($"DrillTile{k}Text").GetComponent<Label>()!.Text));

        // A wrong tile by tap, then the right one by its key.
        int wrong = run.Choices.First(c => c != run.Current.Value);
        game.Tap("DrillTile" + TileOf(drill, wrong));
        Assert.Equal("Not that one", game.Find("DrillFeedbackText").GetComponent<Label>()!.Text);
        // Adding the tile number to Digit0 gives the key of that digit, so tile 3 is pressed with
        // the key 3.
        game.Host.PressKey(Key.Digit0 + TileOf(drill, run.Current.Value));
        game.Step();
        Assert.Equal((1, 1), (run.Correct, run.Wrong));
        Assert.Equal("Right!", game.Find("DrillFeedbackText").GetComponent<Label>()!.Text);

        int answered = 1;
        // The 0.7 s lets the pause after a right answer pass. Once five answers are given,
        // counting the one above, the open question is left alone, because the clock runs only
        // while one is open and has to run out for the loop to end.
        while (!run.Over)
        {
            game.Advance(0.7);
            if (run.Open && answered < 5) { game.Tap("DrillTile" + TileOf(drill, run.Current.Value)); answered++; }
            else game.Advance(2);
        }
        game.Advance(0.5);
        Assert.Null(drill.Run);
        var result = game.Get<DrillResultScreen>("DrillResultPanel");
        // The time in the score is the setting's 30 s, not the 30.99 s the clock starts with. Five
        // right and one wrong make 5 / 6, shown as 83%.
        Assert.Equal(new DrillScore(5, 1, 30_000), result.Score);
        Assert.True(result.NewBest);
        Assert.Equal("Correct   5", game.Find("DrillCorrectText").GetComponent<Label>()!.Text);
        Assert.Equal("Time   0 min 30 s", game.Find("DrillTimeText").GetComponent<Label>()!.Text);
        Assert.Equal("Accuracy   83%", game.Find("DrillAccuracyText").GetComponent<Label>()!.Text);
        Assert.Equal("5/1/30000", game.Store.GetString(DrillPrefs.BestPrefix + "read-16-16-hex-u-30"));
        Assert.Equal(0, game.MasterData.Hiscore_Easy + game.MasterData.Hiscore_Normal + game.MasterData.Hiscore_Hard + game.MasterData.Hiscore_Extra);
        Assert.Empty(game.Cloud.Records);

        // Every right answer and the drill itself are kept, apart from the levels' answers and games.
        Assert.Equal(5, game.Kept.DrillAnswers.Count);
        Assert.All(game.Kept.DrillAnswers, a =>
        {
            Assert.Equal(("read-16-16-hex-u-30", 16, false), (a.Drill, a.Width, a.Signed));
            Assert.InRange(a.Value, 0, 65535);
        });
        // The wrong tile is stored with the answer it preceded and makes no entry of its own,
        // hence five answers for six picks.
        Assert.Equal(1, game.Kept.DrillAnswers[0].WrongTries);
        var kept = Assert.Single(game.Kept.Drills);
        Assert.Equal((5, 1, 30_000L, true), (kept.Correct, kept.Wrong, kept.PlayedMs, kept.Finished));
        Assert.Empty(game.Kept.Answers);
        Assert.Empty(game.Kept.Games);

        // Back to the setup, which shows the best just kept.
        game.Tap("DrillResultBackButton");
        game.Advance(0.3);
        Assert.True(setup.IsOpen);
        Assert.Equal("Best: 5 correct", game.Find("DrillBestText").GetComponent<Label>()!.Text);
    }

    [Fact]
    public void A_write_drill_takes_its_bits_by_switches_and_keys_names_wrong_bits_and_pauses()
    {
        using var game = new GameTestHost(seed: 8, language: "en");
        // Planted before OpenSetup first steps the game, so that the setup opens with this setting
        // and needs no taps to choose it.
        game.Store.SetString(DrillPrefs.SettingKey, "write-8-8-bin-s-0");
        OpenSetup(game);
        game.Tap("DrillStartButton");
        game.Advance(0.3);
        var drill = game.Get<DrillScreen>("DrillPanel");
        var run = drill.Run!;
        var asked = run.Current;
        Assert.Equal(asked.Value.ToString(System.Globalization.CultureInfo.InvariantCulture), game.Find("DrillQuestionText").GetComponent<RichLabel>()!.Text);
        Assert.False(game.Find("DrillTile1").ActiveInScene);
        // Eight bits use the places 0 to 7, so the switch of place 8 must be hidden.
        Assert.False(game.Find("DrillBit8").ActiveInScene);

        // Typed from the highest place, with the lowest bit wrong; Enter checks.
        for (int p = 7; p >= 0; p--)
        {
            bool bit = p == 0 ? !asked.BitAt(0) : asked.BitAt(p);
            game.Host.PressKey(bit ? Key.Digit1 : Key.Digit0);
            game.Step();
        }
        game.Host.PressKey(Key.Enter);
        game.Step();
        Assert.Equal([0], run.WrongPlaces);
        Assert.Equal("Wrong bits: 0", game.Find("DrillFeedbackText").GetComponent<Label>()!.Text);
        Assert.True(game.Find("DrillBit0Wrong").ActiveInScene);
        Assert.False(game.Find("DrillBit1Wrong").ActiveInScene);

        // Paused, the clock stands.
        game.Tap("DrillPauseButton");
        float elapsed = run.Elapsed;
        game.Advance(3);
        Assert.Equal(elapsed, run.Elapsed);
        game.Tap("DrillResumeButton");
        game.Advance(0.3);

        // The other seven switches kept their state through the refusal and the pause, so one tap
        // mends the answer.
        game.Tap("DrillBit0");
        game.Tap("DrillConfirmButton");
        Assert.Equal((1, 1), (run.Correct, run.Wrong));
        game.Tap("DrillEndButton");
        game.Advance(0.5);
        Assert.Equal(new DrillScore(1, 1, (int)MathF.Round(run.Elapsed * 1000)), game.Get<DrillResultScreen>("DrillResultPanel").Score);
        // Untimed, one answer is no best yet.
        Assert.False(game.Store.HasKey(DrillPrefs.BestPrefix + "write-8-8-bin-s-0"));

        // Retried and left from the pause after an answer: kept as a drill left unfinished.
        game.Tap("DrillResultRetryButton");
        game.Advance(0.3);
        var second = drill.Run!;
        // A new question starts with its switches off, so only the places holding a 1 are tapped.
        for (int p = 0; p < 8; p++) if (second.Current.BitAt(p)) game.Tap("DrillBit" + p);
        game.Tap("DrillConfirmButton");
        game.Tap("DrillPauseButton");
        game.Tap("DrillQuitButton");
        game.Advance(0.3);
        Assert.Null(drill.Run);
        Assert.True(game.Get<DrillSetupScreen>("DrillSetupPanel").IsOpen);
        // Ending by the end button counts as finished, quitting from the pause does not, but the
        // answer given before quitting is kept in both cases.
        Assert.Equal([true, false], game.Kept.Drills.Select(d => d.Finished));
        Assert.Equal(2, game.Kept.DrillAnswers.Count);
        Assert.All(game.Kept.DrillAnswers, a => Assert.InRange(a.Value, -128, 127));
    }
}
