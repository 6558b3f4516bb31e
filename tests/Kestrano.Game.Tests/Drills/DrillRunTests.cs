/*
 * Drives DrillRun without a screen and checks how DrillPrefs keeps the best score and the last
 * setting. A run moves only when Tick is called, so the tests choose the time exactly: they tick,
 * answer with Pick or with switches and Confirm, then tick past the pause to reach the next
 * question. The prefs tests work on a MemoryKeyValueStore, and write to it directly to plant an
 * old or spoilt entry.
 */
using Kestrano.Game.Drills;
using Kestrano.Runtime;

namespace Kestrano.Game.Tests.Drills;

public class DrillRunTests
{
    /// <summary>
    /// The fixed seed makes the questions repeat from run to run. The key has to be a valid one,
    /// since Parse answers null for others.
    /// </summary>
    private static DrillRun Run(string key, int seed = 5) => new(DrillSetting.Parse(key)!, new SeededRandom(seed));

    [Fact]
    public void A_read_question_offers_its_answer_among_six_tiles_a_wrong_pick_keeps_it_open_and_a_right_one_moves_on_after_the_pause()
    {
        var run = Run("read-8-8-hex-s-0");
        var answered = new List<(int Value, float Seconds, int Wrong)>();
        run.Answered += (v, s, w) => answered.Add((v.Value, s, w));
        var first = run.Current;
        Assert.Equal(6, run.Choices.Length);
        Assert.Contains(first.Value, run.Choices);

        run.Tick(0.5f);
        int wrong = run.Choices.First(c => c != first.Value);
        // Pick has three outcomes: false for a wrong tile, true for the right one, and null when
        // no question is open, as in the pause or after the end.
        Assert.False(run.Pick(wrong));
        Assert.True(run.Open);
        run.Tick(0.25f);
        Assert.True(run.Pick(first.Value));
        Assert.False(run.Open);
        Assert.Null(run.Pick(first.Value));

        // The time runs on through the wrong pick: 0.5 + 0.25 = 0.75, which floats hold exactly,
        // so no tolerance is needed. Single also shows that neither the wrong pick nor the one
        // made in the pause raised the event.
        Assert.Equal((first.Value, 0.75f, 1), answered.Single());
        run.Tick(DrillRun.NextDelaySeconds / 2);
        Assert.Equal(1, run.Number);
        run.Tick(DrillRun.NextDelaySeconds / 2 + 0.01f);
        Assert.Equal(2, run.Number);
        Assert.True(run.Open);
        Assert.NotEqual(first.Value, run.Current.Value);
        Assert.Equal((1, 1), (run.Correct, run.Wrong));
        Assert.Equal(0.5, run.Accuracy);
    }

    [Fact]
    public void A_wrong_confirmation_names_the_wrong_switches_and_the_mended_one_is_accepted()
    {
        var run = Run("write-8-8-bin-s-0", seed: 9);
        var asked = run.Current;
        for (int p = 0; p < 8; p++) run.SetSwitch(p, asked.BitAt(p));
        // The switches hold the right pattern at this point, so flipping places 2 and 7 makes
        // exactly those two wrong whatever value was drawn.
        run.Toggle(2);
        run.Toggle(7);
        var verdict = run.Confirm()!;
        Assert.False(verdict.Correct);
        Assert.Equal([2, 7], run.WrongPlaces);
        Assert.True(run.Open);

        run.Toggle(2);
        // Touching a switch clears all the marks, even that of place 7, which is still wrong; they
        // return only with the next Confirm.
        Assert.Empty(run.WrongPlaces);
        run.Toggle(7);
        Assert.True(run.Confirm()!.Correct);
        Assert.False(run.Open);
        // A refused confirmation counts as one wrong try, although two switches were wrong.
        Assert.Equal((1, 1), (run.Correct, run.Wrong));

        // Switches beyond the width are not there.
        run.Tick(1f);
        run.Toggle(8);
        Assert.Equal(0, run.Switches);
    }

    [Fact]
    public void A_timed_clock_runs_only_while_a_question_is_open_and_the_drill_ends_below_zero()
    {
        var run = Run("read-4-4-bin-u-30");
        // The clock starts 0.99 s above the setting's length, so 30 s gives 30.99.
        Assert.Equal(30.99f, run.Remaining, 3);
        run.Tick(10f);
        Assert.True(run.Pick(run.Current.Value));
        // The pause after a right answer costs no clock.
        run.Tick(DrillRun.NextDelaySeconds - 0.05f);
        Assert.Equal(20.99f, run.Remaining, 3);
        run.Tick(0.1f);
        Assert.True(run.Open);
        // The previous tick ran 0.05 s past the pause, and that rest must not be charged to the
        // clock: 20.99 - 20.98 leaves 0.01, while a charged 0.05 would already have ended the
        // drill here. The next 0.02 s takes it below zero.
        run.Tick(20.98f);
        Assert.False(run.Over);
        run.Tick(0.02f);
        Assert.True(run.Over);
        Assert.False(run.Open);
        Assert.Null(run.Pick(run.Current.Value));
        Assert.Equal(1, run.Correct);
    }

    [Fact]
    public void An_untimed_drill_runs_until_it_is_ended()
    {
        var run = Run("write-16-16-nib-u-0");
        run.Tick(500f);
        Assert.False(run.Over);
        run.End();
        Assert.True(run.Over);
        Assert.Null(run.Confirm());
        Assert.Equal(500f, run.Elapsed);
    }

    /// <summary>
    /// Scores read correct/wrong/milliseconds. Timed drills compare the correct answers first, then
    /// the fewer wrong ones, and a tie or a score of nothing is no best. Untimed drills need ten
    /// correct answers and compare the time per answer: against 20000 / 10 = 2000 ms, 41000 / 20 =
    /// 2050 loses and 39000 / 20 = 1950 wins. An unreadable old best counts as none.
    /// </summary>
    [Theory]
    // timed, best, score, beats
    [InlineData(true, null, "1/5/30000", true)]
    [InlineData(true, null, "0/0/30000", false)]
    [InlineData(true, "12/1/30000", "13/9/30000", true)]
    [InlineData(true, "12/1/30000", "12/0/30000", true)]
    [InlineData(true, "12/1/30000", "12/1/30000", false)]
    [InlineData(false, null, "9/0/9000", false)]
    [InlineData(false, null, "10/0/90000", true)]
    [InlineData(false, "10/0/20000", "20/0/41000", false)]
    [InlineData(false, "10/0/20000", "20/0/39000", true)]
    [InlineData(false, "garbage", "10/0/90000", true)]
    public void A_setting_keeps_its_best_only_when_beaten(bool timed, string? best, string score, bool beats)
    {
        var setting = DrillSetting.Default.WithLength(timed ? 30 : 0);
        var store = new MemoryKeyValueStore();
        var prefs = new DrillPrefs(store);
        if (best != null) store.SetString(DrillPrefs.BestPrefix + setting.Key, best);
        Assert.Equal(beats, prefs.Offer(setting, DrillScore.Parse(score)!));
        // When the offer is refused the old text must still be there unchanged, or the entry still
        // be missing.
        Assert.Equal(beats ? score : best, store.HasKey(DrillPrefs.BestPrefix + setting.Key) ? store.GetString(DrillPrefs.BestPrefix + setting.Key) : null);
        // Another setting's best stays apart.
        Assert.Null(prefs.Best(setting.WithSigned(true)));
    }

    [Fact]
    public void The_chosen_setting_is_remembered_and_a_spoilt_one_falls_back_to_the_default()
    {
        var store = new MemoryKeyValueStore();
        var prefs = new DrillPrefs(store);
        Assert.Equal(DrillSetting.Default, prefs.LoadSetting());
        var chosen = new DrillSetting(DrillDirection.Write, 4, 12, DrillNotation.Nibbles, true, 120);
        prefs.SaveSetting(chosen);
        // A second DrillPrefs on the same store shows that the setting comes from the store and
        // not from memory held by the first.
        Assert.Equal(chosen, new DrillPrefs(store).LoadSetting());
        // Only the second width, 99, is out of range here, yet the whole setting is dropped and
        // not repaired in part.
        store.SetString(DrillPrefs.SettingKey, "write-4-99-nib-s-120");
        Assert.Equal(DrillSetting.Default, prefs.LoadSetting());
    }
}
