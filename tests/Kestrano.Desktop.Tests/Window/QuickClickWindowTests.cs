using System.Diagnostics;
using System.Globalization;
using Kestrano.Desktop.Rendering;
using Kestrano.Desktop.Tests.Scripting;
using Kestrano.Game.Platform;
using Kestrano.Runtime;

namespace Kestrano.Desktop.Tests.Window;

/// <summary>
/// The real window driven by hand (xdotool) while a script waits for what the hand did: a click or a key whose press
/// and release reach the window together, as a touchpad's tap or a fast finger does.
/// It finds the Start button by playing the game in this process, so it runs with the other such tests, one at a
/// time, on a display of its own.
/// </summary>
[Collection(GameProcessCollection.Name)]
public sealed class QuickClickWindowTests : IClassFixture<DisplayServer>, IDisposable
{
    private readonly DisplayServer _display;
    private readonly string _dir = Directory.CreateTempSubdirectory("kestrano-click-").FullName;

    public QuickClickWindowTests(DisplayServer display) => _display = display;

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    /// <summary>Where the Start button is in the window as it opens (540 × 960), in window pixels.</summary>
    private static (int X, int Y) StartButtonInWindow() => InWindow("StartButton", "expect state == Start");

    /// <summary>Where an object is in the window as it opens (540 × 960), once <paramref name="script"/> has played.</summary>
    private static (int X, int Y) InWindow(string name, string script)
    {
        using var game = InProcessScript.Start(script);
        var host = new HeadlessHost(game.Engine, "");
        var p = host.ReachablePoint(host.Require(name)) ?? throw new InvalidOperationException($"{name} cannot be pressed");
        var box = Letterbox.For(540, 960, GameCanvas.Size);
        return ((int)(box.X + p.X * box.Width / GameCanvas.Width), (int)(box.Y + (GameCanvas.Height - p.Y) * box.Height / GameCanvas.Height));
    }

    private const string OnModeChoice = "tap StartButton\nuntil scale:ModePanel == \"1,1,1\"\nwait 0.5\n";

    private string Xdotool(params string[] args)
    {
        var psi = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = _display.Display;
        using var p = Process.Start(psi)!;
        var output = p.StandardOutput.ReadToEndAsync();
        var error = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromSeconds(30))) p.Kill();
        p.WaitForExit();
        Assert.True(p.ExitCode == 0, $"xdotool {string.Join(' ', args)}: {error.Result}");
        return output.Result;
    }

    [WindowFact(NeedsProgram = "xdotool")]
    public void A_click_pressed_and_released_within_one_frame_on_start_leaves_the_title()
    {
        var (x, y) = StartButtonInWindow();
        // One request each for the press and the release: the window sees both within the same frame.
        LeavesTheTitle(window => Xdotool("mousemove", "--window", window, x.ToString(System.Globalization.CultureInfo.InvariantCulture), y.ToString(System.Globalization.CultureInfo.InvariantCulture), "mousedown", "1", "mouseup", "1"));
    }

    [WindowFact(NeedsProgram = "xdotool")]
    public void A_quick_enter_on_the_title_leaves_it()
    {
        LeavesTheTitle(window =>
        {
            Xdotool("windowfocus", "--sync", window);
            Xdotool("key", "--delay", "0", "Return");
        });
    }

    [WindowFact(NeedsProgram = "xdotool")]
    public void A_double_click_on_start_lands_on_the_mode_choice_and_no_deeper()
    {
        var (x, y) = StartButtonInWindow();
        Plays("", window => DoubleClick(window, x, y),
            "until scale:ModePanel == \"1,1,1\" 20\nwait 1\nexpect scale:LevelPanel == \"0,1,1\"\nexpect state == Mode\n");
    }

    [WindowFact(NeedsProgram = "xdotool")]
    public void A_double_click_on_challenge_lands_on_the_level_choice_and_starts_nothing()
    {
        var (x, y) = InWindow("ChallengeButton", OnModeChoice);
        Plays(OnModeChoice, window => DoubleClick(window, x, y),
            "until scale:LevelPanel == \"1,1,1\" 20\nwait 1\nexpect MasterData.TAmode == true\nexpect scale:MainPanel == \"0,1,1\"\nexpect state == Mode\n");
    }

    [WindowFact(NeedsProgram = "xdotool")]
    public void Quick_single_clicks_on_start_challenge_and_hard_each_register()
    {
        var start = StartButtonInWindow();
        var challenge = InWindow("ChallengeButton", OnModeChoice);
        var hard = InWindow("HardButton", OnModeChoice + "tap ChallengeButton\nuntil scale:LevelPanel == \"1,1,1\"\nwait 0.5\n");
        Plays("", window =>
        {
            foreach (var (x, y) in new[] { start, challenge, hard })
            {
                Xdotool("mousemove", "--window", window, x.ToString(CultureInfo.InvariantCulture), y.ToString(CultureInfo.InvariantCulture), "click", "1");
                Thread.Sleep(700);
            }
        }, "until state == Playing 20\nexpect MasterData.Level == 2\nexpect MasterData.TAmode == true\n");
    }

    [WindowFact(NeedsProgram = "xdotool")]
    public void Esc_on_the_title_asks_esc_stays_and_enter_quits_with_status_0()
    {
        Assert.NotNull(_display.Display);
        var env = new Dictionary<string, string?> { ["DISPLAY"] = _display.Display };
        using var game = GameProcess.Start(env, "--data-dir", Path.Combine(_dir, "data"), "--lang", "en");
        try
        {
            var window = Xdotool("search", "--sync", "--pid", game.Id.ToString(CultureInfo.InvariantCulture)).Split('\n', StringSplitOptions.RemoveEmptyEntries)[0];
            Xdotool("windowfocus", "--sync", window);
            Thread.Sleep(3000);
            Xdotool("key", "Escape");
            Thread.Sleep(600);
            Xdotool("key", "Escape");
            Thread.Sleep(1500);
            Assert.False(game.HasExited, "Esc on the prompt quit the game instead of staying");
            Xdotool("key", "Escape");
            Thread.Sleep(600);
            Xdotool("key", "Return");
        }
        catch
        {
            game.Kill(entireProcessTree: true);
            throw;
        }
        var (status, output, error) = GameProcess.Finish(game, TimeSpan.FromSeconds(30));
        Assert.True(status == 0, $"status {status}: {output}{error}");
    }

    [WindowFact(NeedsProgram = "xdotool")]
    public void The_first_training_game_shows_the_guide_and_the_second_one_started_afresh_does_not()
    {
        var start = StartButtonInWindow();
        var training = InWindow("KorvelButton", OnModeChoice);
        var easy = InWindow("EasyButton", OnModeChoice + "tap KorvelButton\nuntil scale:LevelPanel == \"1,1,1\"\nwait 0.5\n");
        void Hand(string window)
        {
            foreach (var (x, y) in new[] { start, training, easy })
            {
                Xdotool("mousemove", "--window", window, x.ToString(CultureInfo.InvariantCulture), y.ToString(CultureInfo.InvariantCulture), "click", "1");
                Thread.Sleep(700);
            }
        }
        // The first game: the guide comes with the first question and goes with its answer.
        Plays("", Hand, "until scale:GuidePanel == \"1,1,1\" 30\nanswer\nuntil scale:GuidePanel == \"0,1,1\" 5\n");
        // A new process on the same records: the guide is done.
        Plays("", Hand, "until GameMg.Move == true 30\nwait 2.5\nexpect scale:GuidePanel == \"0,1,1\"\nanswer\n");
    }

    /// <summary>Two clicks 60 ms apart at one spot, as a hand's double click.</summary>
    private void DoubleClick(string window, int x, int y) =>
        Xdotool("mousemove", "--window", window, x.ToString(CultureInfo.InvariantCulture), y.ToString(CultureInfo.InvariantCulture), "click", "--repeat", "2", "--delay", "60", "1");

    private void LeavesTheTitle(Action<string> hand) =>
        Plays("", hand, "until scale:ModePanel == \"1,1,1\" 20\nexpect scale:TitlePanel != \"1,1,1\"\n");

    /// <summary>
    /// Starts the window on a script that plays <paramref name="before"/>, says it is ready with a picture, then
    /// checks <paramref name="after"/> while the hand acts; the game must pass it.
    /// </summary>
    private void Plays(string before, Action<string> hand, string after)
    {
        Assert.NotNull(_display.Display);
        var ready = Path.Combine(_dir, "ready.png");
        var script = Path.Combine(_dir, "click.ks");
        // The picture says the window is up and playing; then the script waits for the hand.
        File.WriteAllText(script, $"{before}wait 0.5\nscreenshot \"{ready}\"\n{after}");
        var env = new Dictionary<string, string?> { ["DISPLAY"] = _display.Display };
        using var game = GameProcess.Start(env, "--script", script, "--window-input", "--data-dir", Path.Combine(_dir, "data"), "--lang", "en");
        try
        {
            var clock = Stopwatch.StartNew();
            while (!File.Exists(ready) && !game.HasExited && clock.Elapsed < TimeSpan.FromSeconds(60)) Thread.Sleep(50);
            Assert.True(File.Exists(ready), "the window never showed the title");
            var window = Xdotool("search", "--sync", "--pid", game.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)).Split('\n', StringSplitOptions.RemoveEmptyEntries)[0];
            hand(window);
        }
        catch
        {
            game.Kill(entireProcessTree: true);
            throw;
        }
        var (status, output, error) = GameProcess.Finish(game, TimeSpan.FromSeconds(90));
        Assert.True(status == 0, $"status {status}: {output}{error}");
    }
}
