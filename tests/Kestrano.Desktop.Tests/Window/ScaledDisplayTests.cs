using System.Runtime.CompilerServices;
using Raylib_cs;

namespace Kestrano.Desktop.Tests.Window;

/// <summary>A test on a display that scales windows twice (Xft.dpi 192); skipped where Xvfb or xrdb is missing.</summary>
public sealed class ScaledDisplayFactAttribute : FactAttribute
{
    public ScaledDisplayFactAttribute([CallerFilePath] string? sourceFilePath = null, [CallerLineNumber] int sourceLineNumber = -1)
        : base(sourceFilePath, sourceLineNumber)
    {
        if (!DisplayServer.CanScale) Skip = "No Xvfb or no xrdb on this machine (install xvfb and x11-xserver-utils).";
    }
}

/// <summary>High DPI in the real window: the X desktop scales it, as Windows display scaling and Retina screens do.</summary>
public sealed class ScaledDisplayTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("kestrano-scaled-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    private (int Width, int Height, Color[] Pixels) Shoot(int dpi)
    {
        using var display = DisplayServer.Scaled(dpi);
        Assert.NotNull(display.Display);
        var shot = Path.Combine(_dir, $"shot{dpi}.png");
        var script = Path.Combine(_dir, "shot.ks");
        File.WriteAllText(script, $"wait 1\nscreenshot \"{shot}\"\n");
        var (status, _, error) = GameProcess.Run(new Dictionary<string, string?> { ["DISPLAY"] = display.Display }, TimeSpan.FromSeconds(90),
            "--script", script, "--data-dir", Path.Combine(_dir, $"data{dpi}"), "--lang", "en", "--seed", "5");
        Assert.True(status == 0, $"status {status}: {error}");
        return Read(shot);
    }

    private static unsafe (int, int, Color[]) Read(string png)
    {
        var image = Raylib.LoadImage(png);
        try
        {
            var colours = Raylib.LoadImageColors(image);
            var copy = new ReadOnlySpan<Color>(colours, image.Width * image.Height).ToArray();
            Raylib.UnloadImageColors(colours);
            return (image.Width, image.Height, copy);
        }
        finally { Raylib.UnloadImage(image); }
    }

    [ScaledDisplayFact]
    public void On_a_display_scaled_twice_the_window_opens_twice_as_large_and_shows_the_same_canvas_in_its_real_pixels()
    {
        var (w1, h1, plain) = Shoot(96);
        var (w2, h2, scaled) = Shoot(192);

        Assert.Equal((540, 960), (w1, h1));
        Assert.Equal((1080, 1920), (w2, h2));
        // Each 2 x 2 block of the sharp picture averages to the pixel of the plain one: the whole canvas, in place
        // (drawn in window units, only its top-left quarter would show, twice as large).
        double difference = 0;
        for (int y = 0; y < h1; y++)
        for (int x = 0; x < w1; x++)
        {
            Color a = scaled[2 * y * w2 + 2 * x], b = scaled[2 * y * w2 + 2 * x + 1], c = scaled[(2 * y + 1) * w2 + 2 * x], d = scaled[(2 * y + 1) * w2 + 2 * x + 1];
            var p = plain[y * w1 + x];
            difference += Math.Abs((a.R + b.R + c.R + d.R) / 4.0 - p.R) + Math.Abs((a.G + b.G + c.G + d.G) / 4.0 - p.G) + Math.Abs((a.B + b.B + c.B + d.B) / 4.0 - p.B);
        }
        double mean = difference / (w1 * h1 * 3);
        Assert.True(mean < 6, $"the scaled picture differs from the plain one by {mean:0.0} a channel on average");
    }
}
