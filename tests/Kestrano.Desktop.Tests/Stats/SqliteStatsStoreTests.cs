/*
 * Checks that the SQLite store keeps statistics across closing, folds old answers into daily
 * totals, and copes with a damaged or unwritable file. The tests add records, call Flush before
 * looking at any result, and mostly compare what SqliteStatsStore.ReadFile finds once the store is
 * closed. StatsBook is the summary built from the same history, and it must come out the same
 * whether answers are whole or folded.
 */
using Kestrano.Desktop.Stats;
using Kestrano.Runtime;
using Kestrano.Game.Stats;

namespace Kestrano.Desktop.Tests.Stats;

public class SqliteStatsStoreTests
{
    [Fact]
    public void What_was_added_is_read_back_in_order_after_the_store_is_closed_and_a_load_sees_it_all()
    {
        using var folder = new StatsFolder();
        var answers = Enumerable.Range(0, 150).Select(n => StatsFolder.Answer(n)).ToList();
        var game = StatsFolder.Game("game-1", challenge: true, count: 150);
        using (var store = folder.Open())
        {
            foreach (var a in answers) store.Add(a);
            store.Add(game);
            StatsBook? book = null;
            // The book arrives through a callback, so it is read only after Flush. The load was
            // asked for after the adds and must count all 150 answers.
            store.Load(b => book = b);
            store.Flush();
            Assert.Equal(150, book!.TotalAnswers);
            Assert.Equal(150, book.BestChallenge(2));
        }

        // Reading the file after the store is closed proves that the records reached the disk.
        // Records compare by value, and in the order they were added.
        var kept = SqliteStatsStore.ReadFile(folder.DbPath);
        Assert.Equal(answers, kept.Answers);
        Assert.Equal([game], kept.Games);
        Assert.Empty(kept.Days);
    }

    [Fact]
    public void Folding_keeps_the_newest_answers_whole_and_totals_of_value_and_day_equal_to_the_rows_it_replaced()
    {
        using var folder = new StatsFolder();
        var answers = Enumerable.Range(0, 400).Select(n => StatsFolder.Answer(n)).ToList();
        // The limit is far above 250, so this first session folds nothing.
        using (var store = folder.Open(keepWhole: 1_000_000))
        {
            foreach (var a in answers.Take(250)) store.Add(a);
            store.Flush();
        }
        // Opened again with a limit of 100: the 150 oldest fold at once.
        using (var store = folder.Open(keepWhole: 100))
        {
            foreach (var a in answers.Skip(250)) store.Add(a);
            store.Flush();
        }
        // The second session brings the total to 400 answers. After one more opening with the same
        // limit just the newest 100 are whole and the other 300 are folded.
        using (var store = folder.Open(keepWhole: 100)) store.Flush();

        var kept = SqliteStatsStore.ReadFile(folder.DbPath);
        Assert.Equal(answers.TakeLast(100), kept.Answers);
        // Works out the folded rows independently, one for each level, value and day. Wrong taps
        // are summed, while missed counts the answers with at least one: answers with 0, 2 and 1
        // wrong taps give 3 and 2. The sort matters because the lists are compared in order.
        var expected = answers.Take(300)
            .GroupBy(a => (a.Level, a.Value, a.Day))
            .Select(g => new ValueDay(g.Key.Level, g.Key.Value, g.Key.Day, g.Count(), g.Sum(a => a.WrongTaps), g.Count(a => a.WrongTaps > 0),
                g.Sum(a => (long)a.TimeMs), g.Min(a => a.TimeMs), g.Max(a => a.TimeMs)))
            .OrderBy(d => d.Day).ThenBy(d => d.Level).ThenBy(d => d.Value);
        Assert.Equal(expected, kept.Days);

        // The book counts the folded answers as the raw ones did.
        var book = StatsBook.From(kept);
        Assert.Equal(400, book.TotalAnswers);
        // This book is made from the raw answers alone, with no folded days, and serves as the
        // yardstick for the one read from the file.
        var whole = StatsBook.From(new StatsHistory(answers, [], []));
        for (int level = 0; level < StatsBook.Levels; level++)
        {
            var (low, high) = StatsBook.Range(level);
            // The upper end of the range is exclusive.
            for (int v = low; v < high; v++)
            {
                Assert.Equal(whole.Cell(level, v)!.Attempts, book.Cell(level, v)!.Attempts);
                Assert.Equal(whole.Cell(level, v)!.Missed, book.Cell(level, v)!.Missed);
                Assert.Equal(whole.Cell(level, v)!.TimeMsSum, book.Cell(level, v)!.TimeMsSum);
            }
        }
    }

    /// <summary>
    /// One sample lacks the SQLite header and the other has the header with no database behind it,
    /// so a check of the first bytes alone would let the second through.
    /// </summary>
    [Theory]
    [InlineData("this is not a database, it only has a name like one")]
    [InlineData("SQLite format 3\0 and then nothing that a database holds")]
    public void A_damaged_file_is_kept_aside_and_fresh_statistics_begin(string content)
    {
        using var folder = new StatsFolder();
        File.WriteAllText(folder.DbPath, content);
        var notices = new StorageNotices();
        using (var store = new SqliteStatsStore(folder.DbPath, null, folder.Log, notices: notices))
        {
            StatsBook? book = null;
            store.Load(b => book = b);
            store.Add(StatsFolder.Answer(1));
            store.Flush();
            Assert.True(book!.IsEmpty);
            Assert.True(store.IsKeeping);
            Assert.NotNull(store.SetAsidePath);
            // The damaged file must survive unchanged under its new name, so that nothing in it is
            // lost.
            Assert.Equal(content, File.ReadAllText(store.SetAsidePath!));
        }
        // The answer added after the damage was found is in the new file under the usual name.
        Assert.Single(SqliteStatsStore.ReadFile(folder.DbPath).Answers);
        Assert.Contains(folder.Log.Entries, e => e.Message.Contains("kept as", StringComparison.Ordinal));
        Assert.True(notices.TryTake(out var notice));
        Assert.Equal(StorageNotice.StatsDamaged, notice);

        // The fresh file opens without a word.
        var later = new StorageNotices();
        using (var store = new SqliteStatsStore(folder.DbPath, null, folder.Log, notices: later)) store.Flush();
        Assert.False(later.TryTake(out _));
    }

    [Fact]
    public void Answers_played_while_the_file_cannot_be_written_wait_and_are_written_once_it_can_be()
    {
        // An immutable file refuses writes even from root, which ordinary permissions would not
        // do.
        Assert.SkipUnless(OperatingSystem.IsLinux() && Environment.IsPrivilegedProcess, "making a file immutable needs root on Linux");
        using var folder = new StatsFolder();
        using (var store = folder.Open())
        {
            store.Add(StatsFolder.Answer(1));
            store.Flush();
        }
        Assert.SkipUnless(Chattr("+i", folder.DbPath), "this file system has no immutable files");
        var notices = new StorageNotices();
        try
        {
            // The store is disposed when the try block ends, before the finally clears the flag.
            // Without that clearing a failed check would leave a file that cannot be deleted.
            using var store = new SqliteStatsStore(folder.DbPath, null, folder.Log, notices: notices);
            StatsBook? book = null;
            store.Load(b => book = b);
            store.Add(StatsFolder.Answer(2));
            store.Add(Drilled);
            store.Add(DrillDone);
            store.Flush();
            // The kept answer is read, the new one waits.
            Assert.Equal(1, book!.TotalAnswers);
            Assert.False(store.IsKeeping);
            Chattr("-i", folder.DbPath);
            // The next add and flush after the file becomes writable also carry the waiting
            // records, and the waiting answer 2 must come before 3.
            store.Add(StatsFolder.Answer(3));
            store.Flush();
            Assert.True(store.IsKeeping);
        }
        finally { Chattr("-i", folder.DbPath); }
        var kept = SqliteStatsStore.ReadFile(folder.DbPath);
        Assert.Equal([StatsFolder.Answer(1), StatsFolder.Answer(2), StatsFolder.Answer(3)], kept.Answers);
        // A drill played meanwhile waits as well, and is written whole.
        Assert.Equal([Drilled], kept.DrillAnswers);
        Assert.Equal([DrillDone], kept.DrillGames);
        // A file that cannot be written is not a damaged one, so nothing may be set aside.
        Assert.Null(Directory.GetFiles(folder.DataDir, "stats.db.damaged-*").FirstOrDefault());
        Assert.True(notices.TryTake(out var notice));
        Assert.Equal(StorageNotice.StatsNotSaved, notice);
        // The whole outage gives a single notice, however many records had to wait.
        Assert.False(notices.TryTake(out _));
    }

    /// <summary>
    /// The answer and the game share the id "d". The value is the lowest that 8 signed bits hold,
    /// and the game's time is 30,000 ms after the answer's, matching its length.
    /// </summary>
    private static readonly DrillAnswer Drilled = new("d", "write-8-8-bin-s-30", 8, true, -128, 1900, 2, 1_767_000_000_000, new DateOnly(2026, 12, 29));
    private static readonly DrillGame DrillDone = new("d", "write-8-8-bin-s-30", 1, 2, 30_000, 1_767_000_030_000, new DateOnly(2026, 12, 29), Finished: true);

    /// <summary>
    /// False means that the change was refused or that there is no such program, and the caller
    /// skips the test on either. The error stream is read to its end before the wait, so a full
    /// pipe cannot block the child.
    /// </summary>
    private static bool Chattr(string change, string path)
    {
        try
        {
            using var p = System.Diagnostics.Process.Start(new System.Diagnostics.ProcessStartInfo("chattr", [change, path]) { RedirectStandardError = true })!;
            p.StandardError.ReadToEnd();
            p.WaitForExit();
            return p.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception) { return false; }
    }
}
