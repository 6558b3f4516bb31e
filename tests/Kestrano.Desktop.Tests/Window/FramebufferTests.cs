using System.Numerics;
using Kestrano.Desktop.Rendering;
using Kestrano.Desktop.Window;
using Kestrano.Game.Platform;

namespace Kestrano.Desktop.Tests.Window;

/// <summary>
/// The high-DPI arithmetic, with the sizes each system reports: what an Xvfb screen shows only when told to scale
/// (Xft.dpi), and Windows and macOS never here.
/// </summary>
public class FramebufferTests
{
    [Theory]
    //          points  screen      render       scale  -> framebuffer, pointer scale, window, units
    [InlineData(false, 540, 960, 540, 960, 1f, 1f, 540, 960, 1f, 540, 960, 540, 960)]            // no scaling
    [InlineData(false, 540, 960, 810, 1440, 1.5f, 1.5f, 810, 1440, 1f, 810, 1440, 540, 960)]     // Windows at 150 %, as opened
    [InlineData(false, 600, 1000, 600, 1000, 2f, 2f, 600, 1000, 1f, 600, 1000, 300, 500)]        // X at 2x after a resize: screen turns to pixels
    [InlineData(true, 540, 960, 540, 960, 2f, 2f, 1080, 1920, 2f, 540, 960, 540, 960)]           // a Retina Mac: both sizes in points
    [InlineData(true, 540, 960, 540, 960, 1f, 1f, 540, 960, 1f, 540, 960, 540, 960)]             // a Mac on a plain screen
    [InlineData(true, 0, 0, 0, 0, 2f, 2f, 1, 1, 1f, 0, 0, 0, 0)]                                 // minimised
    [InlineData(false, 540, 960, 810, 1440, 0f, float.NaN, 810, 1440, 1f, 810, 1440, 810, 1440)] // no scale reported
    public void The_canvas_is_drawn_into_the_real_pixels_and_the_window_is_kept_in_the_units_it_is_asked_for(bool points,
        int sw, int sh, int rw, int rh, float sx, float sy, int width, int height, float pointer, int ww, int wh, int uw, int uh)
    {
        var fb = Framebuffer.From(points, sw, sh, rw, rh, sx, sy);

        Assert.Equal((width, height), (fb.Width, fb.Height));
        Assert.Equal((pointer, pointer), (fb.PointerScaleX, fb.PointerScaleY));
        Assert.Equal((ww, wh), (fb.WindowWidth, fb.WindowHeight));
        Assert.Equal((uw, uh), (fb.UnitsWidth, fb.UnitsHeight));
    }

    [Theory]
    [InlineData(false, 540, 960, 1080, 1920, 2f)]
    [InlineData(true, 540, 960, 540, 960, 2f)]
    [InlineData(true, 700, 960, 700, 960, 2f)] // wider than 9:16: bars at the sides, in pixels
    public void The_pointer_lands_on_the_canvas_point_drawn_under_it(bool points, int sw, int sh, int rw, int rh, float scale)
    {
        var fb = Framebuffer.From(points, sw, sh, rw, rh, scale, scale);
        var box = Letterbox.For(fb.Width, fb.Height, GameCanvas.Size);

        // Drawn at the window's real pixels: a window of 540 x 960 units at 2x shows the 1080 x 1920 canvas one to one.
        Assert.Equal(MathF.Round(sh * scale), box.Height);
        foreach (var canvas in new[] { new Vector2(0, 0), new Vector2(-540, 960), new Vector2(300, -700) })
        {
            var drawnAt = Vector2.Transform(canvas, box.CanvasToWindow);
            // Where the system reports the pointer over that pixel: in pixels on Windows and X11, in points on macOS.
            var pointer = points ? drawnAt / scale : drawnAt;
            var screen = box.WindowToScreen(fb.ToPixels(pointer));
            Assert.True(Vector2.Distance(new Vector2(canvas.X + 540, canvas.Y + 960), screen) < 0.01f, $"{canvas} came back as {screen}");
        }
    }
}
