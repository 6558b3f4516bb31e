/*
 * Runs the game as a child process through GameProcess and judges it by the files it leaves and
 * the lines it prints. Play runs the text from Script once and returns the bytes of the replay
 * left behind; the long test calls it for the window and for headless, then feeds the recording
 * back with --replay. The damaged-file test goes straight to --replay. xUnit makes a new instance
 * for each test, so each has its own temporary folder, which Dispose removes.
 */
using System.Text;

namespace Kestrano.Desktop.Tests.Window;

/// <summary>
/// A scripted challenge played in the window and headless, with one seed, leaves the same replay in both data
/// folders; played back with <c>--replay</c>, headless and in the window, it reaches the score the game showed.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class ReplayWindowTests : IDisposable
{
    /// <summary>
    /// Sets the script's length and the expected count and score together. With 9, the script
    /// answers wrongly at k = 1, 4 and 7 and presses Escape twice at k = 4; none of this may change
    /// the score of 9.
    /// </summary>
    private const int Answers = 9;
    private readonly DisplayServer _display;
    private readonly string _dir = Directory.CreateTempSubdirectory("kestrano-replay-").FullName;

    public ReplayWindowTests(DisplayServer display) => _display = display;

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    private static string Script()
    {
        var s = new StringBuilder("tap StartButton\nwait 0.5\ntap ChallengeButton\nwait 0.5\ntap HardButton\n");
        for (int k = 0; k < Answers; k++)
        {
            s.Append("until GameMg.Move == true 15\nwait 0.4\n");
            if (k % 3 == 1) s.Append("answer-wrong\n");
            if (k == 4) s.Append("key Escape\nwait 1\nkey Escape\n");
            s.Append("answer\n");
        }
        s.Append("until state == End 90\n");
        s.Append(System.Globalization.CultureInfo.InvariantCulture, $"expect MasterData.AnswerCount == {Answers}\n");
        s.Append("wait 3\n");
        return s.ToString();
    }

    /// <summary>
    /// The runs share script text, seed and language, so a differing byte comes from the way of
    /// running. The name must differ between calls: it keeps each run's data folder, and so its
    /// single last-*.krpl, apart.
    /// </summary>
    private byte[] Play(string name, bool headless)
    {
        var script = Path.Combine(_dir, name + ".ks");
        File.WriteAllText(script, Script());
        var data = Path.Combine(_dir, name);
        var args = new List<string> { "--script", script, "--data-dir", data, "--seed", "5", "--lang", "en" };
        if (headless) args.Add("--headless");
        var (status, _, error) = GameProcess.Run(Env(), TimeSpan.FromSeconds(180), args.ToArray());
        Assert.True(status == 0, $"{name}: status {status}: {error}");
        var files = Directory.GetFiles(Path.Combine(data, "replays"), "last-*.krpl");
        Assert.Single(files);
        Assert.True(File.Exists(Path.Combine(data, "replays", "best-2.krpl")), "the level's best replay is not kept");
        return File.ReadAllBytes(files[0]);
    }

    private Dictionary<string, string?> Env() => new() { ["DISPLAY"] = _display.Display };

    [WindowFact]
    public void The_window_and_headless_record_the_same_challenge_and_it_plays_back_to_its_score()
    {
        Assert.NotNull(_display.Display);
        var window = Play("window", headless: false);
        var headless = Play("headless", headless: true);
        Assert.Equal(headless, window);

        var file = Path.Combine(_dir, "challenge.krpl");
        File.WriteAllBytes(file, window);
        var (status, output, error) = GameProcess.Run(Env(), TimeSpan.FromSeconds(60), "--replay", file, "--headless");
        Assert.True(status == 0, $"status {status}: {error}");
        Assert.Equal($"score {Answers} (level 2)", output.Trim());

        // In the window it plays by itself and tells the same score once the clock has run out.
        using var watched = GameProcess.Start(Env(), "--replay", file, "--lang", "en");
        // Only the first line is awaited, so the window need not close by itself. The process is
        // killed before the asserts, so a failed one leaves no game running.
        var line = watched.StandardOutput.ReadLineAsync();
        bool told = line.Wait(TimeSpan.FromSeconds(150));
        watched.Kill(entireProcessTree: true);
        watched.WaitForExit();
        Assert.True(told, "the watched replay told no score");
        Assert.Equal($"score {Answers} (level 2)", line.Result);
    }

    [Fact]
    public void A_damaged_replay_is_refused_with_its_reason_and_status_1()
    {
        var file = Path.Combine(_dir, "bad.krpl");
        File.WriteAllBytes(file, "KRPL\u0001garbage"u8.ToArray());
        var (status, _, error) = GameProcess.Run(new Dictionary<string, string?>(), TimeSpan.FromSeconds(60), "--replay", file, "--headless");
        Assert.Equal(1, status);
        Assert.Contains("is refused", error);
    }
}
