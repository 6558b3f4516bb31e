using System.Diagnostics;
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
    private static (int X, int Y) StartButtonInWindow()
    {
        using var game = InProcessScript.Start("expect state == Start");
        var host = new HeadlessHost(game.Engine, "");
        var p = host.ReachablePoint(host.Require("StartButton")) ?? throw new InvalidOperationException("Start cannot be pressed");
        var box = Letterbox.For(540, 960, GameCanvas.Size);
        return ((int)(box.X + p.X * box.Width / GameCanvas.Width), (int)(box.Y + (GameCanvas.Height - p.Y) * box.Height / GameCanvas.Height));
    }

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

    private void LeavesTheTitle(Action<string> hand)
    {
        Assert.NotNull(_display.Display);
        var ready = Path.Combine(_dir, "ready.png");
        var script = Path.Combine(_dir, "click.ks");
        // The picture says the window is up and playing; then the script waits for the hand.
        File.WriteAllText(script, $"wait 0.5\nscreenshot \"{ready}\"\nuntil scale:ModePanel == \"1,1,1\" 20\nexpect scale:TitlePanel != \"1,1,1\"\n");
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
