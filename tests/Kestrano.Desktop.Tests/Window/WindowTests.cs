/*
 * Starts the game as its own process on the shared display and judges it from outside: by exit
 * status, output and the screenshot its script writes. PlayOneSecond runs a short script and
 * returns the picture's path, and Inspect reads that picture's size and variety of colours. One
 * test instead compares the state dumped by a window run and a headless run of the same seeded
 * script.
 */
using Raylib_cs;

namespace Kestrano.Desktop.Tests.Window;

[Collection(WindowCollection.Name)]
public sealed class WindowTests : IDisposable
{
    private readonly DisplayServer _display;
    private readonly string _dir = Directory.CreateTempSubdirectory("kestrano-window-").FullName;

    public WindowTests(DisplayServer display) => _display = display;

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    private (int Status, string Error, string Shot) PlayOneSecond(Dictionary<string, string?>? extraEnv = null, params string[] extraArgs)
    {
        Assert.NotNull(_display.Display);
        var shot = Path.Combine(_dir, "shot.png");
        var script = Path.Combine(_dir, "shot.ks");
        File.WriteAllText(script, $"wait 1\nscreenshot \"{shot}\"\n");
        var env = new Dictionary<string, string?> { ["DISPLAY"] = _display.Display };
        // Extra entries are applied last, so a test can replace DISPLAY as well as add variables.
        foreach (var (k, v) in extraEnv ?? new()) env[k] = v;
        var args = new[] { "--script", script, "--data-dir", Path.Combine(_dir, "data"), "--lang", "ja" }.Concat(extraArgs).ToArray();
        var (status, _, error) = GameProcess.Run(env, TimeSpan.FromSeconds(90), args);
        // The status is returned unchecked, so each test must check it before it relies on the
        // picture.
        return (status, error, shot);
    }

    /// <summary>Distinct colours of the picture: a blank or one-colour frame has very few.</summary>
    private static unsafe (int Width, int Height, int Colours) Inspect(string png)
    {
        var image = Raylib.LoadImage(png);
        try
        {
            var pixels = Raylib.LoadImageColors(image);
            var seen = new HashSet<int>();
            // Every seventh pixel is enough to tell a drawn picture from a blank one. The count is
            // therefore a lower bound, not the exact number of colours.
            for (int i = 0; i < image.Width * image.Height; i += 7)
                seen.Add(pixels[i].R << 16 | pixels[i].G << 8 | pixels[i].B);
            // Raylib allocates the colours apart from the image, so they need their own release,
            // and none may be read after it.
            Raylib.UnloadImageColors(pixels);
            return (image.Width, image.Height, seen.Count);
        }
        finally { Raylib.UnloadImage(image); }
    }

    [WindowFact]
    public void A_script_in_the_window_waits_and_writes_a_picture_of_the_canvas()
    {
        var (status, error, shot) = PlayOneSecond();

        Assert.True(status == 0, $"status {status}: {error}");
        Assert.True(File.Exists(shot), error);
        var (w, h, colours) = Inspect(shot);
        Assert.Equal((540, 960), (w, h));
        Assert.True(colours > 50, $"the picture looks blank ({colours} colours)");
    }

    [WindowFact]
    public void A_window_of_another_shape_draws_the_canvas_whole_at_nine_by_sixteen()
    {
        var (status, error, shot) = PlayOneSecond(null, "--window-size", "601x777");

        Assert.True(status == 0, $"status {status}: {error}");
        var (w, h, colours) = Inspect(shot);
        // The full height of 777 allows a width of 777 × 9 / 16 = 437, less than the window's 601.
        // The picture holds the canvas alone, without the bars beside it.
        Assert.Equal((437, 777), (w, h));
        Assert.True(colours > 50, $"the picture looks blank ({colours} colours)");
    }

    [WindowFact]
    public void A_seeded_script_plays_the_same_game_in_the_window_as_headless()
    {
        Assert.NotNull(_display.Display);
        var script = Path.Combine(_dir, "same.ks");
        File.WriteAllText(script, "tap StartButton\ntap ChallengeButton\ntap NormalButton\nanswer\nanswer-wrong\nanswer\nwait 0.5\ndump\n");
        var env = new Dictionary<string, string?> { ["DISPLAY"] = _display.Display };
        // Both runs share the script and the seed but not the data folder, so neither finds what
        // the other has saved.
        string[] Args(string data, bool headless) =>
            (headless ? new[] { "--headless" } : []).Concat(new[] { "--script", script, "--seed", "11", "--lang", "ja", "--data-dir", Path.Combine(_dir, data) }).ToArray();

        var headless = GameProcess.Run(env, TimeSpan.FromSeconds(60), Args("a", headless: true));
        var window = GameProcess.Run(env, TimeSpan.FromSeconds(90), Args("b", headless: false));

        Assert.True(headless.Status == 0 && window.Status == 0, headless.Error + window.Error);
        // Shows that the dump holds game state; two empty outputs would also be equal.
        Assert.Contains("\"AnserTrue\"", headless.Output);
        Assert.Equal(headless.Output, window.Output);
    }

    private const string DejaVu = "/usr/share/fonts/truetype/dejavu";

    [WindowFact(NeedsDirectory = DejaVu)]
    public void Without_a_japanese_font_the_game_still_runs_and_says_once_what_to_install()
    {
        var conf = Path.Combine(_dir, "fonts.conf");
        // Fontconfig is pointed at the DejaVu folder alone, with a cache inside the test's folder,
        // so Japanese fonts installed on the machine stay out of sight.
        File.WriteAllText(conf, $"""
            <?xml version="1.0"?>
            <!DOCTYPE fontconfig SYSTEM "fonts.dtd">
            <fontconfig><dir>{DejaVu}</dir><cachedir>{Path.Combine(_dir, "fc-cache")}</cachedir></fontconfig>
            """);

        var (status, error, shot) = PlayOneSecond(new() { ["FONTCONFIG_FILE"] = conf });

        Assert.True(status == 0, $"status {status}: {error}");
        var lines = error.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // Exactly one line may mention fonts. The package name checked next contains the word too,
        // so the hint on what to install must be that same line.
        Assert.Single(lines, l => l.Contains("font", StringComparison.OrdinalIgnoreCase));
        Assert.Contains(lines, l => l.Contains("fonts-mplus"));
        Assert.True(lines.Count(l => l.Contains("audio")) <= 1);
        // The bar is lower than in the other tests, since the picture is drawn without a Japanese
        // font; it still rules out a blank frame.
        Assert.True(Inspect(shot).Colours > 20);
    }
}
