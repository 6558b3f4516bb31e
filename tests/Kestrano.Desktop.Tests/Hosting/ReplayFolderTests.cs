/*
 * Drives ReplayFolder in a temporary folder and checks which files remain, mostly under a fake
 * clock that sets the dates in their names. The content of each replay is a single byte that tells
 * the challenges apart. Every test calls Flush before it looks at the disk, and the assertions
 * rely on that order.
 */
using Kestrano.Desktop.Hosting;
using Kestrano.Runtime;
using Microsoft.Extensions.Time.Testing;

namespace Kestrano.Desktop.Tests.Hosting;

public sealed class ReplayFolderTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("kestrano-replays-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void Each_level_keeps_its_best_and_the_folder_keeps_the_last_ten()
    {
        var clock = new FakeTimeProvider(new DateTimeOffset(2026, 12, 24, 9, 0, 0, TimeSpan.Zero));
        var folder = new ReplayFolder(_dir, new MemoryLog(), clock);

        // Levels alternate, so game 3 is the best of level 1 and game 4 the best of level 0. Of
        // twelve games the last ten stay: 2 to 11, from "-0-2" to "-1-11".
        for (int game = 0; game < 12; game++)
        {
            folder.Keep([(byte)game], level: game % 2, score: game, best: game is 3 or 4);
            clock.Advance(TimeSpan.FromSeconds(1));
        }
        folder.Flush();

        // Sorting by name has to give the order of age, or the first and last entries would not be
        // the oldest and newest.
        var last = Directory.GetFiles(folder.Folder, "last-*.krpl").Select(Path.GetFileName).Order().ToArray();
        Assert.Equal(ReplayFolder.LastKept, last.Length);
        Assert.EndsWith("-0-2.krpl", last[0]);
        Assert.EndsWith("-1-11.krpl", last[^1]);
        Assert.Equal([(byte)4], File.ReadAllBytes(Path.Combine(folder.Folder, ReplayFolder.BestName(0))));
        Assert.Equal([(byte)3], File.ReadAllBytes(Path.Combine(folder.Folder, ReplayFolder.BestName(1))));
        // No temporary file may be left once the writes are done.
        Assert.Empty(Directory.GetFiles(folder.Folder, "*.tmp"));
    }

    [Fact]
    public void A_clock_once_set_ahead_never_costs_a_new_challenge_its_replay()
    {
        var clock = new FakeTimeProvider(new DateTimeOffset(2099, 1, 1, 0, 0, 0, TimeSpan.Zero));
        var folder = new ReplayFolder(_dir, new MemoryLog(), clock);
        // Files of an earlier game, named without a count, written while the clock was ahead.
        Directory.CreateDirectory(folder.Folder);
        for (int i = 0; i < 4; i++) File.WriteAllBytes(Path.Combine(folder.Folder, $"last-20990101-00000{i}-000-0-{i}.krpl"), [0]);
        for (int game = 0; game < 8; game++)
        {
            folder.Keep([(byte)game], level: 1, score: 50 + game, best: false);
            clock.Advance(TimeSpan.FromSeconds(1));
        }
        folder.Flush();
        // The clock is put right again for the next session.
        folder = new ReplayFolder(_dir, new MemoryLog(), new FakeTimeProvider(new DateTimeOffset(2027, 1, 3, 12, 0, 0, TimeSpan.Zero)));
        // This clock stands still, so all three share one time and only the count in the name
        // orders them. The new object goes on counting after the first session's eight: 9, 10 and
        // 11.
        for (int game = 0; game < 3; game++) folder.Keep([(byte)(100 + game)], level: 2, score: game, best: false);
        folder.Flush();

        var kept = Directory.GetFiles(folder.Folder, "last-*.krpl").Select(Path.GetFileName).ToHashSet();
        Assert.Equal(ReplayFolder.LastKept, kept.Count);
        // The three newest challenges, then the seven before them; the old unnumbered files went first.
        for (int game = 0; game < 3; game++) Assert.Contains(kept, n => n!.StartsWith($"last-{9 + game:D10}-20270103-", StringComparison.Ordinal) && n.EndsWith($"-2-{game}.krpl", StringComparison.Ordinal));
        // Three new and seven older make ten, so game 0 of the first session, with score 50, has
        // dropped out.
        for (int game = 1; game < 8; game++) Assert.Contains(kept, n => n!.EndsWith($"-1-{50 + game}.krpl", StringComparison.Ordinal));
    }

    [Fact]
    public void A_folder_that_cannot_be_written_is_said_once_and_keeping_resumes_when_it_can()
    {
        var log = new MemoryLog();
        var folder = new ReplayFolder(_dir, log);
        // A file where the folder should be cannot be written into, whoever runs the test.
        File.WriteAllText(folder.Folder, "");

        // Both attempts fail, yet the log may hold only one error for the two.
        folder.Keep([1], level: 0, score: 1, best: true);
        folder.Keep([2], level: 0, score: 2, best: true);
        folder.Flush();
        Assert.Single(log.Entries, e => e.Level == LogLevel.Error);

        // The same object must recover once the obstacle is gone, without being created again.
        File.Delete(folder.Folder);
        folder.Keep([3], level: 0, score: 3, best: true);
        folder.Flush();
        Assert.Equal([(byte)3], File.ReadAllBytes(Path.Combine(folder.Folder, ReplayFolder.BestName(0))));
        Assert.Single(log.Entries, e => e.Level == LogLevel.Error);
    }
}
