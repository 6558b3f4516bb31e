/*
 * Opens the statistics screen in a running game and checks its grid, its colours, the history, the
 * cell details and the practice it can start. Most tests begin with a store from KeptLevel2, go
 * through Open, which taps the title's button, and then choose the hard tab, because the seeded
 * answers belong to level 2. Colours are judged by ColourVision, under normal sight and three cone
 * deficiencies. Practice is followed across a scene reload, since the screen hands over to a new
 * game that way.
 */
using Kestrano.Game.Core;
using Kestrano.Game.GameFlow;
using Kestrano.Game.Stats;
using Kestrano.Game.Tests.Answering;
using Kestrano.Runtime;
using static Kestrano.Game.Tests.Results.ResultScreens;

namespace Kestrano.Game.Tests.Stats;

public class StatsScreenTests
{
    /// <summary>A store that already holds answers of level 2: value 20 slow and often missed, 13 fast, the rest between.</summary>
    private static MemoryStatsStore KeptLevel2()
    {
        var store = new MemoryStatsStore();
        // Ten rounds over the 20 values from 12 to 31 give 200 answers. Value 20 is missed in the
        // even rounds 0, 2, 4, 6 and 8, so half of its ten answers are right first time.
        for (int t = 0; t < 10; t++)
            for (int v = 12; v < 32; v++)
                store.Add(StatsBooks.Answer(2, v, v == 20 ? 3000 : v == 13 ? 700 : 1500, wrong: v == 20 && t % 2 == 0 ? 1 : 0));
        // Gives level 2 a high score of 17, which the history test uses as the full height of its
        // plot.
        store.Add(new GameRecord("g", Challenge: true, 2, 17, 60_000, 1_700_000_000_000, new DateOnly(2026, 12, 1), Finished: true));
        return store;
    }

    private static StatsScreen Open(GameTestHost game)
    {
        // The scene needs a frame before the tap, and the panel half a second after it to come in.
        game.Step();
        game.Tap("TitleStatsButton");
        game.Advance(0.5);
        return game.Get<StatsScreen>("StatsPanel");
    }

    private static List<SceneObject> ShownLeftToRight(GameTestHost game, string name)
    {
        // The bars of a chart share one name, so a lookup by name cannot tell them apart. They are
        // collected, hidden ones dropped, and sorted by local X, which compares only objects under
        // the same parent.
        var all = new List<SceneObject>();
        game.Scene.CollectObjects(all);
        return all.Where(o => o.Name == name && o.ActiveInScene).OrderBy(o => o.Transform.LocalPosition.X).ToList();
    }

    /// <summary>
    /// Single looks through hidden cells too and throws when no cell or more than one shows the
    /// value, so the right level must be chosen first.
    /// </summary>
    private static StatsCellView CellOf(StatsScreen screen, int value) => screen.Cells.Single(c => c.ShownValue == value);

    [Theory]
    [InlineData("ja", "トレーニングか チャレンジを あそぶと")]
    [InlineData("en", "Play a training or a challenge game")]
    public void With_nothing_kept_the_screen_says_what_it_will_show_and_how_to_fill_it(string language, string hint)
    {
        using var game = new GameTestHost(language: language);
        var screen = Open(game);
        Assert.True(IsShown(game.Find("StatsPanel")));
        Assert.True(game.Find("StatsEmptyCard").ActiveInScene);
        Assert.False(game.Find("StatsContent").ActiveInScene);
        Assert.Contains(hint, screen.EmptyText!.Text, StringComparison.Ordinal);
        // The example grid belongs to a book that has loaded and is empty; while a book is still
        // loading it stays hidden.
        Assert.True(game.Find("StatsEmptyExample").ActiveInScene);
    }

    [Fact]
    public void The_grid_shows_the_slow_value_in_the_slow_colour_with_a_miss_mark_and_the_fast_one_in_the_fast_colour()
    {
        using var game = new GameTestHost(stats: KeptLevel2());
        var screen = Open(game);
        game.Tap("StatsLevelTabHard");
        Assert.Equal(2, screen.Level);
        // Level 2 runs from 12 up to but not including 32, which is 20 cells.
        Assert.Equal(20, screen.Cells.Count(c => c.Root.ActiveInScene));

        // 3000 ms and 700 ms are the longest and shortest times kept and the other values all have
        // 1500, so these two cells must take the end colours exactly.
        Assert.Equal(screen.Look.Slow, CellOf(screen, 20).Face.Color);
        Assert.Equal(screen.Look.Fast, CellOf(screen, 13).Face.Color);
        Assert.True(CellOf(screen, 20).MissDot.SceneObject.ActiveInScene);
        Assert.False(CellOf(screen, 13).MissDot.SceneObject.ActiveInScene);
    }

    [Fact]
    public void The_speed_scale_rises_in_lightness_and_its_steps_stay_apart_under_every_colour_vision_deficiency()
    {
        using var game = new GameTestHost(stats: KeptLevel2());
        var look = Open(game).Look;
        const int steps = 5;
        // Samples 1000, 1250, 1500, 1750 and 2000 ms on a scale from 1000 to 2000: both ends and
        // three even steps between.
        var shades = Enumerable.Range(0, steps).Select(k => look.ForTime(1000 + k * 250, 1000, 2000)).ToArray();
        foreach (var (kind, m) in ColourVision.Kinds)
            for (int k = 1; k < steps; k++)
            {
                // The difference keeps its sign, so a step that gets darker fails as well as one
                // that is too small. Slower must be lighter.
                float rise = ColourVision.Lightness(shades[k], m) - ColourVision.Lightness(shades[k - 1], m);
                Assert.True(rise >= 10f, $"{kind}: step {k} of the scale is only {rise:0.0} L* lighter than the one before");
            }
    }

    [Fact]
    public void The_miss_mark_stands_out_by_its_shape_on_the_darkest_and_the_lightest_face()
    {
        using var game = new GameTestHost(stats: KeptLevel2());
        var screen = Open(game);
        game.Tap("StatsLevelTabHard");
        // Value 20 is the one with misses, so its badge is surely shown; its colours are then held
        // against both end faces, not only its own.
        var mark = CellOf(screen, 20).MissDot;
        // Children without a label give null and are skipped; a second label in the badge would
        // make Single throw.
        var sign = mark.SceneObject.Children.Select(c => c.GetComponent<Label>()).Single(l => l != null)!;
        Assert.Equal("!", sign.Text);
        foreach (var (kind, m) in ColourVision.Kinds)
            foreach (var face in new[] { screen.Look.Fast, screen.Look.Slow })
            {
                // The badge's fill or its ring parts from the face, and the sign from the badge.
                float edge = Math.Max(ColourVision.Contrast(mark.Color, face, m), ColourVision.Contrast(mark.OutlineColor, face, m));
                // The larger of the two contrasts counts, so a fill that sinks into a face is fine
                // as long as the ring stands out, and the other way round.
                Assert.True(edge >= 3f, $"{kind}: the mark's edge contrasts only {edge:0.0}:1 with a face");
                Assert.True(mark.OutlineWidth >= 3f);
                // The sign has to be read and not just noticed, so it is held to a higher ratio
                // than the edge.
                Assert.True(ColourVision.Contrast(sign.Color, mark.Color, m) >= 4.5f, $"{kind}: the sign is faint on its badge");
            }
    }

    [Fact]
    public void Every_value_of_the_grid_is_written_in_a_colour_that_reads_on_its_face()
    {
        using var game = new GameTestHost(stats: KeptLevel2());
        var screen = Open(game);
        game.Tap("StatsLevelTabHard");
        // The kept times put fast, middle and slow faces on the grid, so the text colour is
        // checked on dark and light ones.
        foreach (var cell in screen.Cells.Where(c => c.Root.ActiveInScene))
        {
            // The first entry of Kinds is the identity matrix, which is normal sight; this index
            // depends on that order.
            float contrast = ColourVision.Contrast(cell.Value.Color, cell.Face.Color, ColourVision.Kinds[0].Matrix);
            Assert.True(contrast >= 4.5f, $"value {cell.ShownValue}: {contrast:0.0}:1 on its face");
        }
    }

    /// <summary>Holds the book back until the test lets it come, as the file's thread does while the screen is open.</summary>
    private sealed class LateStore(MemoryStatsStore kept) : IStatsStore
    {
        /// <summary>
        /// Null until Load is called, so Come may only follow a Load.
        /// </summary>
        private Action<StatsBook>? _done;
        public void Add(AnswerRecord answer) => kept.Add(answer);
        public void Add(GameRecord game) => kept.Add(game);
        public void Add(DrillAnswer answer) => kept.Add(answer);
        public void Add(DrillGame drill) => kept.Add(drill);
        public void Load(Action<StatsBook> done) => _done = done;
        /// <summary>
        /// Passes the waiting callback to the kept store, whose book then includes whatever was
        /// added in the meantime.
        /// </summary>
        public void Come() => kept.Load(_done!);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_screen_opens_on_the_level_last_answered_when_the_players_level_has_none(bool bookComesLate)
    {
        var late = new LateStore(KeptLevel2());
        using var game = new GameTestHost(stats: bookComesLate ? late : KeptLevel2());
        // The player's level is 0 and the kept answers are all of level 2, so opening on 2 can
        // only come from the fallback.
        Assert.Equal(0, game.MasterData.Level);
        var screen = Open(game);
        if (bookComesLate)
        {
            Assert.True(game.Find("StatsEmptyCard").ActiveInScene);
            // Loading: no example of a grid yet, which could pass for the player's own.
            Assert.False(game.Find("StatsEmptyExample").ActiveInScene);
            late.Come();
            // The book arrives with the screen already open; a frame lets the screen take it up
            // and move to its level.
            game.Step();
        }
        Assert.Equal(2, screen.Level);
        Assert.Equal(20, screen.Cells.Count(c => c.Root.ActiveInScene));

        // Once shown, the level is the player's to change, even to one without answers.
        game.Tap("StatsLevelTabEasy");
        // Level 0 has no answers, so a fallback that ran again on each refresh would jump back to
        // 2 here.
        Assert.Equal(0, screen.Level);
        Assert.Equal(7, screen.Cells.Count(c => c.Root.ActiveInScene));
    }

    [Theory]
    [InlineData("ja", "ハイスコア 17", "いちばん ながい ひ 1.5ふん")]
    [InlineData("en", "High score 17", "Longest day 1.5 min")]
    public void The_history_shows_the_latest_challenges_against_the_high_score_and_the_training_of_each_day(string language, string best, string longest)
    {
        using var game = new GameTestHost(language: language, stats: KeptLevel2());
        var keeper = game.Engine.Services.Get<StatsKeeper>();
        // Uses the keeper's own clock, so the records fall on the day the screen takes for today.
        var (at, today) = keeper.Now();
        // The 30 is higher than the kept 17 but unfinished; if it counted, it would change the
        // high score and the scale of the bars.
        foreach (var (score, finished) in new[] { (12, true), (30, false), (9, true) })
            keeper.Record(new GameRecord("c" + score, Challenge: true, 2, score, 61_000, at, today, finished));
        // Today's trainings add up to 60 + 30 = 90 seconds, or 1.5 minutes, and the day before
        // yesterday has 45. The unfinished one counts here, unlike an unfinished challenge.
        keeper.Record(new GameRecord("t1", Challenge: false, 2, 40, 60_000, at, today, Finished: true));
        keeper.Record(new GameRecord("t2", Challenge: false, 0, 5, 30_000, at, today, Finished: false));
        keeper.Record(new GameRecord("t3", Challenge: false, 1, 5, 45_000, at, today.AddDays(-2), Finished: true));
        Open(game);
        game.Tap("StatsLevelTabHard");

        // The kept challenge of 17 and the two finished ones, oldest first; the one left from the pause is no score.
        var bars = ShownLeftToRight(game, "StatsScoreBar");
        // A bar's share of the plot height times the high score gives back its score: the bar of
        // 17 fills the plot and the one of 9 takes 9/17 of it.
        Assert.Equal([17f, 12f, 9f], bars.Select(b => MathF.Round(b.Size.Y / StatsHistoryView.Area.Y * 17f)));
        Assert.True(game.Find("StatsHighScoreLine").ActiveInScene);
        Assert.Equal(best, game.Get<Label>("StatsHighScoreText").Text);

        // Every training of a day counts, whatever its level; the longest day fills the plot.
        var days = ShownLeftToRight(game, "StatsDayBar");
        // 45 of 90 seconds is half the height. Only two bars are shown, so the day without
        // training between them has none.
        Assert.Equal([45_000f / 90_000f, 1f], days.Select(b => MathF.Round(b.Size.Y / StatsHistoryView.Area.Y, 3)));
        Assert.Equal(longest, game.Get<Label>("StatsMostTrainingText").Text);
        Assert.False(game.Find("StatsTrainingEmpty").ActiveInScene);
    }

    [Theory]
    [InlineData("ja", "10かい　まんなか 3.00びょう　いっぱつ せいかい 50%")]
    [InlineData("en", "10 answers, median 3.00 s, 50% right first time")]
    public void Pressing_a_cell_shows_its_binary_attempts_median_and_accuracy(string language, string detail)
    {
        using var game = new GameTestHost(language: language, stats: KeptLevel2());
        var screen = Open(game);
        game.Tap("StatsLevelTabHard");
        game.Tap(CellOf(screen, 20).Root.Name);

        Assert.Equal(20, screen.Selected);
        // Ten answers of 3000 ms each have the median 3.00 s, and five of them had a wrong tap
        // first.
        Assert.Equal(detail, screen.DetailText!.Text);
        // 20 on the five places of the level: 1 0 1 0 0.
        var shown = System.Text.RegularExpressions.Regex.Replace(screen.Binary!.Text, "<[^>]*>", "");
        var digits = string.Concat(shown.Where(c => c is '0' or '1').Take(5));
        Assert.Equal("10100", digits);
        Assert.NotEqual("", screen.TrendText!.Text);
    }

    [Fact]
    public void Practise_these_starts_a_training_at_that_level_whose_values_lean_to_the_weak_one_and_a_return_ends_it()
    {
        using var game = new GameTestHost(seed: 9, stats: KeptLevel2());
        Open(game);
        game.Tap("StatsLevelTabHard");
        game.Tap("StatsPracticeButton");
        // The practice begins with a scene reload, so the game's state may only be read once that
        // has happened.
        Assert.True(ReloadsWithin(game, 2));

        // The new scene goes straight into play, without a stop at the title.
        Assert.Equal(GameState.Playing, game.Engine.GameManager!.CurrentState);
        Assert.False(game.MasterData.TAmode);
        Assert.Equal(2, game.MasterData.Level);
        Assert.True(game.Find("PracticeText").ActiveInScene);

        int slow = 0;
        for (int q = 0; q < 20; q++)
        {
            PlayKit.AnswerRight(game);
            // The store already held 200 answers, so the newest row is taken from the end. It is
            // read before the next question opens.
            if (game.Kept.Answers[^1].Value == 20) slow++;
            PlayKit.UntilNextQuestion(game);
        }
        // A uniform draw would ask 20 about once in these twenty questions.
        Assert.True(slow >= 4, $"20 came {slow} times");

        game.Tap("PauseButton");
        game.Tap("PauseReturnButton");
        Assert.True(ReloadsWithin(game, 2));
        // The session is an engine service and outlives a reload, so returning to the title has to
        // end it or the next game would still be a practice.
        Assert.Null(game.Engine.Services.Get<PracticeSession>().Current);
        Assert.False(game.Find("PracticeText").ActiveInScene);
    }

    [Fact]
    public void The_title_key_opens_the_screen_and_escape_closes_it()
    {
        using var game = new GameTestHost();
        game.Step();
        // The key counts on the title, so the scene has run a frame first.
        game.Host.PressKey(Key.S);
        game.Advance(0.5);
        Assert.True(IsShown(game.Find("StatsPanel")));
        game.Host.PressKey(Key.Escape);
        game.Advance(0.5);
        Assert.False(IsShown(game.Find("StatsPanel")));
    }

    [Fact]
    public void On_the_screen_the_digit_keys_choose_the_level_and_p_practises_it()
    {
        using var game = new GameTestHost(stats: KeptLevel2());
        var screen = Open(game);
        game.Host.PressKey(Key.Digit3);
        game.Step();
        // The digit keys count from 1 and the levels from 0, so 3 chooses level 2.
        Assert.Equal(2, screen.Level);
        game.Host.PressKey(Key.P);
        Assert.True(ReloadsWithin(game, 2));
        Assert.Equal(2, game.MasterData.Level);
        // Still set after the reload: this is how the choice made on the screen reaches the new
        // game.
        Assert.NotNull(game.Engine.Services.Get<PracticeSession>().Current);
    }
}
