/*
 * Plays a challenge to its end in a real game process, ends that process while the result is
 * showing, and checks that the record reached the disk. Both tests run through EndDuringResult and
 * differ only in how the game is ended. The script signals the end of play by writing a
 * screenshot, which the test polls for. A second, headless run on the same data directory then has
 * to find the record.
 */
using System.Diagnostics;
using System.Text.Json;

namespace Kestrano.Desktop.Tests.Window;

/// <summary>
/// A challenge that beats the record, and the game ended 3 s after its clock ran out: by the window's close, or by
/// SIGTERM. The result screen stores the record about 10 s after the clock, so the way out must write it.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class CloseDuringResultTests : IDisposable
{
    private readonly DisplayServer _display;
    private readonly string _dir = Directory.CreateTempSubdirectory("kestrano-close-").FullName;

    public CloseDuringResultTests(DisplayServer display) => _display = display;

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    private string Data => Path.Combine(_dir, "data");

    [WindowFact(NeedsProgram = "xdotool")]
    public void A_record_beaten_when_the_window_is_closed_during_the_result_is_there_at_the_next_start() => EndDuringResult("close");

    [WindowFact]
    public void A_record_beaten_when_sigterm_ends_the_game_during_the_result_is_there_at_the_next_start() => EndDuringResult("sigterm");

    private void EndDuringResult(string how)
    {
        Assert.NotNull(_display.Display);
        var ended = Path.Combine(_dir, "ended.png");
        var script = Path.Combine(_dir, "play.ks");
        // One correct answer on a first game is a record; then the clock runs out and the result starts.
        File.WriteAllText(script, string.Join('\n',
            "tap StartButton", "wait 0.5", "tap ChallengeButton", "wait 0.6", "tap EasyButton",
            "until GameMg.Move == true 10", "until children:RandomAnser == 6 5", "wait 0.3", "answer",
            "until MasterData.AnswerCount == 1 5", "until state == End 90", $"screenshot \"{ended}\"", "wait 60", ""));
        var env = new Dictionary<string, string?> { ["DISPLAY"] = _display.Display };
        // The script's closing wait of 60 s keeps the game running after the screenshot, so that
        // the close or the signal ends it and not the end of the script.
        using var game = GameProcess.Start(env, "--script", script, "--data-dir", Data, "--lang", "en");
        try
        {
            // The script's own limits add up to about 111 s (10 + 5 + 5 + 90 and the short waits),
            // so 150 s leaves room for start-up. An early exit stops the polling at once.
            var clock = Stopwatch.StartNew();
            while (!File.Exists(ended) && !game.HasExited && clock.Elapsed < TimeSpan.FromSeconds(150)) Thread.Sleep(20);
            Assert.True(File.Exists(ended), "the challenge never ended");
            var sawEnd = clock.Elapsed;
            Thread.Sleep(TimeSpan.FromSeconds(3));
            // Nothing may be stored yet: if the result screen had already written the record, the
            // check after the exit would prove nothing about the way out.
            Assert.Null(StoredEasyRecord());
            if (how == "close")
            {
                var window = Xdotool("search", "--sync", "--pid", game.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)).Split('\n', StringSplitOptions.RemoveEmptyEntries)[0];
                WindowCloser.Close(_display.Display!, ulong.Parse(window, System.Globalization.CultureInfo.InvariantCulture));
            }
            else Process.Start("kill", ["-TERM", game.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)])!.WaitForExit();
            Assert.True(game.WaitForExit(TimeSpan.FromSeconds(20)), "the game did not end");
            // Counted from when the screenshot was seen: 3 s are slept, which leaves about 5.5 s
            // to end the game and stay below the result's own write at about 10 s.
            Assert.True(clock.Elapsed - sawEnd < TimeSpan.FromSeconds(8.5), "the game ended after the result's own write");
        }
        finally
        {
            // Reached with the game still running only when a check above failed; disposing a
            // Process does not end it.
            if (!game.HasExited) game.Kill(entireProcessTree: true);
        }

        Assert.Equal(1, StoredEasyRecord());
        // The next start loads it.
        var next = Path.Combine(_dir, "next.ks");
        File.WriteAllText(next, "frames 1\nexpect MasterData.Hiscore_Easy == 1\n");
        var (status, output, error) = GameProcess.Run(new Dictionary<string, string?>(), TimeSpan.FromSeconds(60),
            "--headless", "--script", next, "--data-dir", Data);
        Assert.True(status == 0, $"status {status}: {output}{error}");
    }

    /// <summary>
    /// Null means either no records file or no such key in it; both count as no record.
    /// </summary>
    private int? StoredEasyRecord()
    {
        var path = Path.Combine(Data, "records.json");
        if (!File.Exists(path)) return null;
        using var doc = JsonDocument.Parse(File.ReadAllText(path));
        return doc.RootElement.TryGetProperty("KORV2_HISCORE_EASY", out var v) ? v.GetProperty("int").GetInt32() : null;
    }

    private string Xdotool(params string[] args)
    {
        var psi = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = _display.Display;
        using var p = Process.Start(psi)!;
        var output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        Assert.True(p.ExitCode == 0, $"xdotool {string.Join(' ', args)} failed");
        return output;
    }
}
