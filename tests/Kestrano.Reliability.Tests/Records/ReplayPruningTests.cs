/*
 * Fills the replay folder with ten files dated 2099, lets the real game play one challenge, and
 * checks that ten remain with the new replay among them.
 */
using Kestrano.Testing;

namespace Kestrano.Reliability.Tests.Records;

/// <summary>The real game on a data folder whose replays were named while the clock was years ahead.</summary>
public sealed class ReplayPruningTests : IDisposable
{
    private readonly TempFolder _root = new("kestrano-pruning-");

    public void Dispose() => _root.Dispose();

    [Fact]
    public async Task A_challenge_played_after_replays_named_in_the_future_keeps_its_replay()
    {
        var data = _root.Sub("ahead");
        var replays = Directory.CreateDirectory(Path.Combine(data, "replays")).FullName;
        // Ten is also the number that must remain, so the new replay makes eleven and one of these
        // has to go.
        for (int i = 0; i < 10; i++) File.WriteAllBytes(Path.Combine(replays, $"last-20990101-00000{i}-000-0-{i}.krpl"), [0]);

        using (var game = GameProcess.Start(PlayScripts.Challenge(level: 2, answers: 1, afterwards: 1), data, seed: 3))
        {
            var run = await game.FinishAsync(TimeSpan.FromSeconds(120));
            Assert.True(run.ExitCode == 0, run.ToString());
        }

        var kept = Directory.GetFiles(replays, "last-*.krpl").Select(Path.GetFileName).ToList();
        Assert.Equal(10, kept.Count);
        // The new name ends in level 2 and one answer; the prepared names end in -0-0 to -0-9, so
        // none of them can match.
        Assert.Single(kept, n => n!.EndsWith("-2-1.krpl", StringComparison.Ordinal));
    }
}
