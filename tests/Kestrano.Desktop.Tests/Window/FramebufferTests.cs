using System.Numerics;
using Kestrano.Desktop.Rendering;
using Kestrano.Desktop.Window;

namespace Kestrano.Desktop.Tests.Window;

/// <summary>The high-DPI arithmetic: what no Xvfb screen shows (it never scales), checked with the sizes each system reports.</summary>
public class FramebufferTests
{
    [Theory]
    //          points  screen     render       scale  -> framebuffer  pixels per unit
    [InlineData(false, 540, 960, 540, 960, 1f, 1f, 540, 960, 1f)]          // no scaling
    [InlineData(false, 540, 960, 810, 1440, 1.5f, 1.5f, 810, 1440, 1.5f)]  // Windows at 150 %: the render size is the framebuffer
    [InlineData(false, 720, 1280, 1440, 2560, 2f, 2f, 1440, 2560, 2f)]    // an X desktop scaled twice
    [InlineData(true, 540, 960, 540, 960, 2f, 2f, 1080, 1920, 2f)]        // a Retina Mac: both sizes in points
    [InlineData(true, 540, 960, 540, 960, 1f, 1f, 540, 960, 1f)]          // a Mac on a plain screen
    [InlineData(false, 0, 0, 0, 0, 1.25f, 1.25f, 1, 1, 1f)]               // minimised
    [InlineData(true, 540, 960, 540, 960, 0f, float.NaN, 540, 960, 1f)]   // no scale reported
    public void The_canvas_is_drawn_into_the_real_pixels_of_the_window(bool points, int sw, int sh, int rw, int rh, float sx, float sy,
        int width, int height, float ppu)
    {
        var fb = Framebuffer.From(points, sw, sh, rw, rh, sx, sy);

        Assert.Equal((width, height), (fb.Width, fb.Height));
        Assert.Equal(ppu, fb.PixelsPerUnitX, 3);
        Assert.Equal(ppu, fb.PixelsPerUnitY, 3);
    }

    [Theory]
    [InlineData(false, 540, 960, 810, 1440, 1.5f)]
    [InlineData(true, 540, 960, 540, 960, 2f)]
    [InlineData(true, 700, 960, 700, 960, 2f)] // wider than 9:16: bars at the sides, in pixels
    public void The_pointer_in_window_units_lands_on_the_canvas_point_drawn_under_it(bool points, int sw, int sh, int rw, int rh, float scale)
    {
        var fb = Framebuffer.From(points, sw, sh, rw, rh, scale, scale);
        var box = Letterbox.For(fb.Width, fb.Height);

        // Drawn at the window's real pixels: a Retina window of 540 x 960 points shows the 1080 x 1920 canvas one to one.
        Assert.Equal(MathF.Round(sh * scale), box.Height);
        foreach (var canvas in new[] { new Vector2(0, 0), new Vector2(-540, 960), new Vector2(300, -700) })
        {
            var drawnAt = Vector2.Transform(canvas, box.CanvasToWindow);
            var pointer = new Vector2(drawnAt.X / fb.PixelsPerUnitX, drawnAt.Y / fb.PixelsPerUnitY); // where the system reports the mouse
            var screen = box.WindowToScreen(fb.ToPixels(pointer));
            Assert.True(Vector2.Distance(new Vector2(canvas.X + 540, canvas.Y + 960), screen) < 0.01f, $"{canvas} came back as {screen}");
        }
    }
}
