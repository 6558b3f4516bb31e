using System.Text;
using Kestrano.Testing;

namespace Kestrano.Reliability.Tests.Records;

/// <summary>
/// A script that ends on the challenge result, before the screen's own record check: the real game process must
/// still leave the beaten record in the records file, and leave a record the score did not beat.
/// </summary>
public sealed class EndDuringResultTests : IDisposable
{
    private readonly TempFolder _root = new("kestrano-end-result-");

    public void Dispose() => _root.Dispose();

    [Theory]
    [InlineData(2, 0, 2)]  // beaten: the way out writes it
    [InlineData(1, 3, 3)]  // below: the old record stays
    public async Task A_script_that_ends_four_seconds_after_the_clock_leaves_the_record_as_the_result_would(int answers, int before, int after)
    {
        var data = _root.Sub($"{answers}-{before}");
        if (before > 0) File.WriteAllText(Path.Combine(data, RecordsFile.FileName), $"{{\"KORV2_HISCORE_EASY\":{{\"int\":{before}}}}}");
        var s = new StringBuilder("tap StartButton\nwait 0.5\ntap ChallengeButton\nwait 0.6\ntap EasyButton\n");
        for (int i = 1; i <= answers; i++) PlayScripts.AppendAnswer(s, i);
        // The clock runs out, the result starts 2 s later; the script ends 4 s after the clock, and checks that the
        // screen had not stored the record itself.
        s.Append("until state == End 90\nwait 4\n");
        s.Append(System.Globalization.CultureInfo.InvariantCulture, $"expect store:KORV2_HISCORE_EASY {(before > 0 ? "== " + before : "== null")}\n");

        using (var game = GameProcess.Start(s.ToString(), data, seed: 5))
        {
            var run = await game.FinishAsync(TimeSpan.FromSeconds(120));
            Assert.True(run.ExitCode == 0, run.ToString());
        }

        Assert.Equal(after, RecordsFile.Read(data)["KORV2_HISCORE_EASY"]);
    }
}
