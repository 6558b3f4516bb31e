/*
 * Checks that ShelfPacker hands out places that stay valid while its sheet grows. The first test
 * feeds rectangles in batches and tests bounds, overlaps and total area only after the last one is
 * placed, so a place given early must still hold in the final sheet. The second test covers a
 * refusal and the packer's state after it.
 */
using Kestrano.Desktop.Rendering;

namespace Kestrano.Desktop.Tests.Rendering;

public class ShelfPackerTests
{
    public static TheoryData<int, int, int> Sets => new()
    {
        { 8, 110, 164 },    // a few glyphs of a big title
        { 600, 30, 36 },    // hundreds of glyphs at a small size
        { 1, 700, 700 },    // one huge digit
    };

    [Theory]
    [MemberData(nameof(Sets))]
    public void Rectangles_added_in_batches_keep_their_own_places_inside_the_grown_sheet(int count, int w, int h)
    {
        var packer = new ShelfPacker();
        // Widths shrink by 0 to 6 and heights by 0 to 4, so the 600 small rectangles run from 24
        // by 32 up to 30 by 36 and do not fill shelves evenly.
        var sizes = Enumerable.Range(0, count).Select(i => (W: w - i % 7, H: h - i % 5)).ToArray();
        var rects = new List<(int X, int Y, int W, int H)>();

        // Batches of growing size, as glyphs arrive while a game is played.
        for (int start = 0, batch = 1; start < count; start += batch, batch *= 2)
            foreach (var (sw, sh) in sizes.Skip(start).Take(batch))
            {
                Assert.True(packer.Place(sw, sh, out int x, out int y));
                rects.Add((x, y, sw, sh));
            }

        Assert.All(rects, r => Assert.True(r.X >= 0 && r.Y >= 0 && r.X + r.W <= packer.Width && r.Y + r.H <= packer.Height));
        for (int i = 0; i < rects.Count; i++)
            for (int j = i + 1; j < rects.Count; j++)
            {
                var (a, b) = (rects[i], rects[j]);
                // The comparisons are strict, so rectangles that share an edge pass: one ending at
                // x = 30 and the next starting at 30 do not overlap.
                Assert.False(a.X < b.X + b.W && b.X < a.X + a.W && a.Y < b.Y + b.H && b.Y < a.Y + a.H, $"{i} overlaps {j}");
            }
        // Four times the used area plus 4096 is the limit, so the single 700 by 700 case allows
        // 1,964,096 pixels. The long arithmetic keeps the products from overflowing.
        Assert.True((long)packer.Width * packer.Height <= 4L * sizes.Sum(s => (long)s.W * s.H) + 64L * 64, "the sheet is far larger than needed");
    }

    [Fact]
    public void A_rectangle_larger_than_the_largest_sheet_is_refused()
    {
        var packer = new ShelfPacker();

        Assert.False(packer.Place(ShelfPacker.MaxSide + 1, 10, out _, out _));
        Assert.True(packer.Place(10, 10, out _, out _));
    }
}
