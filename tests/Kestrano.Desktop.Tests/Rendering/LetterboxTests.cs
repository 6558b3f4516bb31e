/*
 * Checks the placing of the 9:16 canvas in a window of any size, and the mapping between canvas
 * units, window pixels and screen points.
 */
using System.Numerics;
using Kestrano.Desktop.Rendering;
using Kestrano.Game.Platform;

namespace Kestrano.Desktop.Tests.Rendering;

public class LetterboxTests
{
    [Theory]
    [InlineData(540, 960, 0, 0, 540, 960)]     // the opening size: no bars
    [InlineData(1080, 1920, 0, 0, 1080, 1920)]
    [InlineData(1000, 960, 230, 0, 540, 960)]  // wider: bars left and right
    [InlineData(540, 1201, 0, 120, 540, 960)]  // taller: bars above and below
    [InlineData(601, 777, 82, 0, 437, 777)]    // an odd size keeps 9:16 within a pixel
    public void The_canvas_is_as_large_as_fits_centred_and_nine_by_sixteen(int w, int h, int x, int y, int cw, int ch)
    {
        // For 1000 x 960 the height limits: 960 * 9 / 16 = 540 wide, leaving (1000 - 540) / 2 =
        // 230 on each side. For 540 x 1201 the spare 241 rows halve to 120.5 and the offset is
        // 120.
        var box = Letterbox.For(w, h, GameCanvas.Size);

        Assert.Equal((x, y, cw, ch), (box.X, box.Y, box.Width, box.Height));
        Assert.InRange(box.Width / (float)box.Height, 9f / 16f - 0.002f, 9f / 16f + 0.002f);
    }

    [Fact]
    public void Window_points_map_to_canvas_pixels_from_the_bottom_left_and_back()
    {
        var box = Letterbox.For(601, 777, GameCanvas.Size);
        var m = box.CanvasToWindow;

        // Canvas units start at the centre with y up, so (-540, 960) is the top left corner.
        // Window pixels count down from the top, while screen points count up from the bottom
        // left, which makes the same corner (0, 1920).
        var topLeft = Vector2.Transform(new Vector2(-540, 960), m);
        var bottomRight = Vector2.Transform(new Vector2(540, -960), m);
        Assert.Equal(new Vector2(box.X, box.Y), topLeft);
        Assert.Equal(new Vector2(box.X + box.Width, box.Y + box.Height), bottomRight);
        Assert.Equal(new Vector2(0, 1920), box.WindowToScreen(topLeft));
        var centre = box.WindowToScreen(Vector2.Transform(Vector2.Zero, m));
        Assert.True(Vector2.Distance(new Vector2(540, 960), centre) < 1e-3f);
    }
}
