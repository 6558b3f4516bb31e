/*
 * Checks the statistics of drills, from single answers to the practice made out of them.
 * DrillCells groups the values of one width into cells, StatsBook files answers under drill and
 * width, and DrillPractice turns weak cells into a leaning that DrillDraw follows. The scene test
 * goes the whole way on a prepared store: statistics page, cell detail, practice, result. The
 * random tests use fixed seeds and demand only a clear excess of weak values, not an exact number.
 */
using Kestrano.Game.Drills;
using Kestrano.Game.Stats;
using Kestrano.Runtime;

namespace Kestrano.Game.Tests.Drills;

public class DrillStatsTests
{
    private const string Key = "read-16-16-hex-s-0";

    /// <summary>Answers of a signed 16-bit drill: every cell a few times, the cell of −32768 … −30721 slow and missed.</summary>
    private static MemoryStatsStore Kept()
    {
        // Four rounds over 32 cells make the 128 answers that the game entry below also reports.
        // Cell 0 takes 4000 ms against 1500 elsewhere and is missed in rounds 0 and 2, which gives
        // the two wrong tries of that entry.
        var kept = new MemoryStatsStore();
        var day = new DateOnly(2027, 1, 2);
        for (int round = 0; round < 4; round++)
            for (int cell = 0; cell < 32; cell++)
            {
                // A cell spans 2048 values and the largest offset is 77 * 3 = 231, so each value
                // stays inside its cell.
                int value = -32768 + cell * 2048 + 77 * round;
                bool slow = cell == 0;
                kept.Add(new DrillAnswer("g", Key, 16, true, value, slow ? 4000 : 1500, slow && round % 2 == 0 ? 1 : 0, 0, day));
            }
        kept.Add(new DrillGame("g", Key, 128, 2, 300_000, 0, day, Finished: true));
        return kept;
    }

    [Fact]
    public void Sixteen_bits_show_as_thirty_two_runs_of_values_and_a_cell_tells_its_values()
    {
        var cells = new DrillCells(Key, 16, signed: true);
        // The 65,536 values of 16 bits over 32 cells make 2048 per cell, which is 2 to the 11th,
        // hence the shift of 11. Cells count from the lowest value: -1 lies 32767 above it and
        // falls in cell 15, 0 lies 32768 above it and opens cell 16. A value outside the width
        // gives -1.
        Assert.Equal((32, 11), (cells.Count, cells.Shift));
        Assert.Equal((-32768, -30721), cells.Values(0));
        Assert.Equal((30720, 32767), cells.Values(31));
        Assert.Equal(15, cells.CellOf(-1));
        Assert.Equal(16, cells.CellOf(0));
        Assert.Equal(-1, cells.CellOf(32768));
        // Four bits have only 16 values, so each gets a cell of its own and the shift is 0.
        var narrow = new DrillCells("read-4-4-bin-u-0", 4, signed: false);
        Assert.Equal((16, 0), (narrow.Count, narrow.Shift));
        Assert.Equal((9, 9), narrow.Values(9));
    }

    [Fact]
    public void The_drills_page_shows_the_latest_drill_and_practice_leans_towards_its_weak_cells_without_touching_its_best()
    {
        using var game = new GameTestHost(seed: 4, language: "en", stats: Kept());
        // This best stands at 3 s per answer. The practice below gives 60 answers in well under a
        // second each, so it would beat it if practices counted, and the check for no new best has
        // something to prove.
        game.Store.SetString(DrillPrefs.BestPrefix + Key, "20/0/60000");
        game.Step();
        game.Tap("TitleStatsButton");
        game.Advance(0.5);
        game.Tap("StatsDrillsButton");
        game.Advance(0.4);
        var page = game.Get<DrillStatsScreen>("DrillStatsPanel");
        Assert.Equal((Key, 16), (page.Shown!.Drill, page.Shown.Width));
        Assert.Equal("Read, 16 bits, Hex, signed, untimed", game.Find("DrillStatsSettingText").GetComponent<Label>()!.Text);
        Assert.True(game.Find("DrillStatsCell32").ActiveInScene);
        // The objects are numbered from 1, so DrillStatsCell1 shows cell 0.
        Assert.Equal("-32768", game.Find("DrillStatsCell1Text").GetComponent<Label>()!.Text);
        // The slow, missed cell is ringed; a quick one is not.
        var look = game.Get<ImageWidget>("DrillStatsCell1");
        Assert.Equal(Kestrano.Game.SceneBuilding.Ui.Theme.Mark, look.OutlineColor);
        Assert.NotEqual(Kestrano.Game.SceneBuilding.Ui.Theme.Mark, game.Get<ImageWidget>("DrillStatsCell2").OutlineColor);

        game.Tap("DrillStatsCell1");
        // All four answers in this cell took 4000 ms and two of them were missed at first, hence
        // the median of 4.00 s and the 50%.
        Assert.StartsWith("-32768 … -30721\n4 answers, median 4.00 s, 50% right first time", game.Find("DrillStatsDetailText").GetComponent<Label>()!.Text);

        game.Tap("DrillStatsPracticeButton");
        game.Advance(0.5);
        var drill = game.Get<DrillScreen>("DrillPanel");
        var run = drill.Run!;
        Assert.NotNull(run.Practice);
        int weak = 0, asked = 0;
        while (asked < 60)
        {
            Assert.InRange(run.Current.Value, -32768, 32767);
            // Cell 0 ends at -30721, so this counts exactly its values. An even draw would bring
            // about 60 / 32, or two, of them; the six demanded below leave room for chance.
            if (run.Current.Value < -30720) weak++;
            game.Tap("DrillTile" + (Array.IndexOf(run.Choices, run.Current.Value) + 1));
            asked++;
            game.Advance(0.7);
        }
        // The even draw would ask the weak cell one time in thirty-two.
        Assert.True(weak >= 6, $"the weak cell came {weak} times in {asked}");
        game.Tap("DrillEndButton");
        game.Advance(0.5);
        Assert.False(game.Get<DrillResultScreen>("DrillResultPanel").NewBest);
        Assert.Equal("20/0/60000", game.Store.GetString(DrillPrefs.BestPrefix + Key));
        // Its answers count for the drill all the same.
        Assert.Equal(128 + 60, game.Kept.DrillAnswers.Count);
    }

    [Fact]
    public void The_drills_come_latest_answered_last_and_stay_apart_from_the_levels_counts()
    {
        var book = new StatsBook();
        DrillAnswer A(string drill, int width, int value) => new("g", drill, width, false, value, 900, 0, 0, default);
        book.Add(A("read-4-4-bin-u-0", 4, 3));
        book.Add(A("read-3-8-hex-u-0", 8, 200));
        book.Add(A("read-4-4-bin-u-0", 4, 5));
        book.Add(A("read-4-4-bin-u-0", 4, 99));   // not a 4-bit value: not kept
        // The narrow drill was answered first but also last, so it moves to the end of the order.
        Assert.Equal([("read-3-8-hex-u-0", 8), ("read-4-4-bin-u-0", 4)], book.DrillCellSets.Select(c => (c.Drill, c.Width)));
        // Two attempts, for the values 3 and 5: the 99 does not fit in 4 bits and is not counted.
        Assert.Equal(2, book.DrillCellsOf("read-4-4-bin-u-0", 4)!.Attempts);
        // The book still calls itself empty, because drill answers do not count towards the
        // levels.
        Assert.True(book.IsEmpty);
    }

    [Fact]
    public void A_practice_never_asks_a_value_twice_in_a_row_nor_outside_its_width()
    {
        var setting = DrillSetting.Parse("write-3-8-bin-s-0")!;
        // The setting allows 3 to 8 bits but these cells cover width 3 alone, so the practice must
        // ask only 3-bit values.
        var cells = new DrillCells(setting.Key, 3, signed: true);
        cells.Add(new DrillAnswer("g", setting.Key, 3, true, -4, 5000, 2, 0, default));
        cells.Add(new DrillAnswer("g", setting.Key, 3, true, 1, 500, 0, 0, default));
        var practice = DrillPractice.From(setting, cells);
        var draw = new DrillDraw(setting, new SeededRandom(2), practice);
        int? previous = null;
        var counts = new Dictionary<int, int>();
        for (int k = 0; k < 4000; k++)
        {
            var v = draw.Next();
            Assert.Equal(3, v.Width);
            Assert.InRange(v.Value, -4, 3);
            Assert.NotEqual(previous, v.Value);
            previous = v.Value;
            counts[v.Value] = counts.GetValueOrDefault(v.Value) + 1;
        }
        // Six of the eight values were never answered; the practice must still ask them, not just
        // the weak ones.
        Assert.Equal(8, counts.Count);
        // The slow, twice missed -4 must come more than twice as often as the quick 1. The rule
        // against repeats limits a value to half of the 4000 draws, so the leaning cannot be made
        // arbitrarily strong.
        Assert.True(counts[-4] > 2 * counts[1]);
    }
}
