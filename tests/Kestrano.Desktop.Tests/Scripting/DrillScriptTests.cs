/*
 * Plays two whole drills through the command line with generated scripts and then checks the
 * statistics they leave behind. Setup writes the taps that choose a drill, Played writes the
 * answers and the wait for the result, and Run executes the script against a data folder. Both
 * drills use the same folder, so the exported CSV must hold the answers of both.
 */
using System.Globalization;
using System.Text;
using Kestrano.Desktop.Stats;

namespace Kestrano.Desktop.Tests.Scripting;

[Collection(GameProcessCollection.Name)]
public class DrillScriptTests
{
    /// <summary>
    /// The script begins at the start screen, so every run needs a newly started game. The drill
    /// length in seconds is part of a button's name, so it must be one that has a button.
    /// </summary>
    private static string Setup(string direction, int width, string notation, string sign, int seconds)
    {
        var s = new StringBuilder("tap StartButton\nwait 0.5\ntap DrillButton\nwait 0.4\n");
        s.Append("tap ").Append(direction).Append('\n');
        // Down to the narrowest first: the setup starts from the setting last chosen.
        for (int k = 3; k < 16; k++) s.Append("tap DrillWidthToMinus\n");
        // From the narrowest setting, 3, a width of 16 takes 13 taps and a width of 8 takes 5.
        // From is raised after To, and both end at the same width, which gives the 16-16 and 8-8
        // in the drill names.
        for (int k = 3; k < width; k++) s.Append("tap DrillWidthToPlus\n");
        for (int k = 3; k < width; k++) s.Append("tap DrillWidthFromPlus\n");
        s.Append("tap ").Append(notation).Append("\ntap ").Append(sign).Append("\ntap Drill").Append(seconds).Append("Button\n");
        s.Append("tap DrillStartButton\n");
        return s.ToString();
    }

    /// <summary>
    /// Wrong taps come first and right answers after them. The wait of 40 leaves room beyond the 30
    /// second drills, and the correct count is matched only at the end of its text.
    /// </summary>
    private static string Played(int right, int wrong)
    {
        var s = new StringBuilder();
        for (int k = 0; k < wrong; k++) s.Append("answer-wrong\n");
        for (int k = 0; k < right; k++) s.Append("answer\n");
        // The clock runs on with the last question open until the drill ends.
        s.Append("until scale:DrillResultPanel == \"1,1,1\" 40\n");
        s.Append(CultureInfo.InvariantCulture, $"expect text:DrillCorrectText =~ \"{right}$\"\n");
        return s.ToString();
    }

    /// <summary>
    /// The data folder is the caller's and survives the run, so a later run adds to it. The script
    /// goes beside it under a fresh name, so two runs never share a script file. A failed run shows
    /// the driver's error text.
    /// </summary>
    private static int Run(string data, string script, params string[] extra)
    {
        var file = Path.Combine(data, "..", Guid.NewGuid().ToString("N") + ".ks");
        File.WriteAllText(file, script);
        var error = new StringWriter();
        int status = Program.Run(["--headless", "--script", file, "--data-dir", data, "--seed", "5", "--lang", "en", .. extra], new StringWriter(), error);
        Assert.True(status == 0, error.ToString());
        return status;
    }

    [Fact]
    public void A_16_bit_hex_read_drill_and_an_8_bit_signed_write_drill_play_to_their_end_and_their_answers_are_exported_within_their_ranges()
    {
        var root = Directory.CreateTempSubdirectory("kestrano-drill-script-").FullName;
        try
        {
            var data = Path.Combine(root, "data");
            Run(data, Setup("DrillReadButton", 16, "DrillHexButton", "DrillUnsignedButton", 30) + Played(right: 8, wrong: 2)
                + "expect store:KESTRANO_DRILL_BEST_read-16-16-hex-u-30 == 8/2/30000\n");
            Run(data, Setup("DrillWriteButton", 8, "DrillBinaryButton", "DrillSignedButton", 30) + Played(right: 6, wrong: 3));

            var csv = Path.Combine(root, "stats.csv");
            Assert.Equal(0, Program.Run(["--export-stats", csv, "--data-dir", data], new StringWriter(), new StringWriter()));
            // Splitting at commas is enough here only because no field in these rows holds a
            // quoted comma.
            var rows = File.ReadAllLines(csv).Select(l => l.Split(',')).ToList();
            var header = rows[0];
            int Col(string name) => Array.IndexOf(header, name);
            int I(string[] r, string name) => int.Parse(r[Col(name)], CultureInfo.InvariantCulture);

            var read = rows.Where(r => r[0] == StatsCsv.DrillAnswerRecord && r[Col("drill")] == "read-16-16-hex-u-30").ToList();
            var write = rows.Where(r => r[0] == StatsCsv.DrillAnswerRecord && r[Col("drill")] == "write-8-8-bin-s-30").ToList();
            Assert.Equal(8, read.Count);
            Assert.Equal(6, write.Count);
            // Unsigned 16 bits span 0 to 65535, and signed 8 bits span -128 to 127.
            Assert.All(read, r => Assert.InRange(I(r, "value"), 0, 65535));
            Assert.All(write, r => Assert.InRange(I(r, "value"), -128, 127));
            Assert.Equal(2, read.Sum(r => I(r, "wrong_taps")));
            Assert.Equal(3, write.Sum(r => I(r, "wrong_taps")));
            var drills = rows.Where(r => r[0] == StatsCsv.DrillGameRecord).ToList();
            // One row for each drill, in the order played, with its right answers, wrong taps and
            // 30 seconds in milliseconds.
            Assert.Equal([(8, 2, 30_000), (6, 3, 30_000)], drills.Select(r => (I(r, "count"), I(r, "wrong_taps"), I(r, "played_ms"))));
            // Nothing of a drill reaches the levels' games.
            Assert.DoesNotContain(rows, r => r[0] == StatsCsv.GameRecord);
        }
        finally
        {
            // A folder that cannot be deleted must not hide the result of the test.
            try { Directory.Delete(root, recursive: true); } catch (IOException) { }
        }
    }
}
