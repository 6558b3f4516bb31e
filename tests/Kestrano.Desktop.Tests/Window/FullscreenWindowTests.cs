/*
 * Starts the built game as a separate process on the test display and judges it from outside: by
 * its exit status, its error output, the size of the screenshots it takes and the settings file it
 * leaves. Play writes a script into the test's own folder and runs it through GameProcess; the
 * script presses the keys, waits and takes the pictures that SizeOf then measures. An expect line
 * that fails inside the script has to show up as a status other than 0, which is why each test
 * checks the status first.
 */
using System.Text.Json;
using Raylib_cs;

namespace Kestrano.Desktop.Tests.Window;

/// <summary>The real window under the test display (Xvfb of 1080 × 1920): full screen from the keys, and the settings file.</summary>
[Collection(WindowCollection.Name)]
public sealed class FullscreenWindowTests : IDisposable
{
    /// <summary>
    /// Handed in from outside and not disposed here, because other tests may use the same display.
    /// </summary>
    private readonly DisplayServer _display;
    private readonly string _dir = Directory.CreateTempSubdirectory("kestrano-fullscreen-").FullName;

    public FullscreenWindowTests(DisplayServer display) => _display = display;

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    private string Shot(string name) => Path.Combine(_dir, name + ".png");

    private (int Status, string Error) Play(string script, params string[] extra)
    {
        Assert.NotNull(_display.Display);
        var file = Path.Combine(_dir, "play.ks");
        File.WriteAllText(file, script);
        // Only DISPLAY is set; the process inherits the rest of the environment.
        var env = new Dictionary<string, string?> { ["DISPLAY"] = _display.Display };
        var args = new[] { "--script", file, "--data-dir", Path.Combine(_dir, "data"), "--lang", "ja" }.Concat(extra).ToArray();
        var (status, _, error) = GameProcess.Run(env, TimeSpan.FromSeconds(90), args);
        return (status, error);
    }

    private static (int Width, int Height) SizeOf(string png)
    {
        var image = Raylib.LoadImage(png);
        // The image lies in native memory that the garbage collector does not free, hence the
        // finally.
        try { return (image.Width, image.Height); }
        finally { Raylib.UnloadImage(image); }
    }

    [WindowFact]
    public void F11_fills_the_screen_alt_enter_brings_the_window_back_and_the_enter_starts_nothing()
    {
        // The Enter of alt+enter could also press a button on the title. The two expect lines rule
        // that out: the title panel is still at full scale and the mode panel still has a width of
        // 0.
        var (status, error) = Play($"""
            wait 0.5
            key F11
            wait 0.5
            screenshot "{Shot("full")}"
            key alt+enter
            wait 0.5
            screenshot "{Shot("window")}"
            expect scale:TitlePanel == "1,1,1"
            expect scale:ModePanel == "0,1,1"
            """);

        Assert.True(status == 0, error);
        // Full screen is measured against a screen of 1080 × 1920, so a display taken from DISPLAY
        // must have that size too.
        Assert.Equal((1080, 1920), SizeOf(Shot("full")));
        Assert.Equal((540, 960), SizeOf(Shot("window")));
    }

    [WindowFact]
    public void The_settings_file_brings_back_full_screen_and_the_window_size_and_drops_a_position_off_every_screen()
    {
        var settings = Path.Combine(_dir, "config", "window.json");
        Directory.CreateDirectory(Path.GetDirectoryName(settings)!);
        // An x of 50000 lies far to the right of the screen, while the size and the full screen
        // flag are usable and must be kept.
        File.WriteAllText(settings, """{ "width": 450, "height": 800, "x": 50000, "y": 40, "fullscreen": true }""");

        var (status, error) = Play($"""
            wait 0.5
            screenshot "{Shot("restored")}"
            key F11
            wait 0.5
            screenshot "{Shot("windowed")}"
            """, "--window-settings", settings);

        Assert.True(status == 0, error);
        Assert.Equal((1080, 1920), SizeOf(Shot("restored")));
        Assert.Equal((450, 800), SizeOf(Shot("windowed")));
        using var kept = JsonDocument.Parse(File.ReadAllText(settings));
        var root = kept.RootElement;
        // The script left full screen with F11 before the end, so the file must now say false and
        // hold the window's size, not the screen's.
        Assert.Equal((450, 800, false), (root.GetProperty("width").GetInt32(), root.GetProperty("height").GetInt32(), root.GetProperty("fullscreen").GetBoolean()));
        // At most 960, so at least 120 pixels of the screen lie to the right of the window's left
        // edge.
        Assert.InRange(root.GetProperty("x").GetInt32(), 0, 1080 - 120);
    }

    [WindowFact]
    public void A_damaged_settings_file_is_said_once_and_the_window_opens_as_at_first()
    {
        var settings = Path.Combine(_dir, "window.json");
        // JSON cut off after the colon, so it cannot be parsed at all.
        File.WriteAllText(settings, "{ \"width\": ");

        var (status, error) = Play($"wait 0.3\nscreenshot \"{Shot("first")}\"\n", "--window-settings", settings);

        Assert.True(status == 0, error);
        Assert.Single(error.Split('\n'), l => l.Contains("window settings"));
        Assert.Equal((540, 960), SizeOf(Shot("first")));
    }
}
