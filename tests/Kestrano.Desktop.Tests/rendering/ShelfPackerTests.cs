/*
 * Checks that ShelfPacker.Pack puts rectangles inside the sheet it reports, without overlap and
 * without much waste, for many small sizes as well as one large one.
 */
using Kestrano.Desktop.Rendering;

namespace Kestrano.Desktop.Tests.Rendering;

public class ShelfPackerTests
{
    public static TheoryData<int, int, int> Sets => new()
    {
        { 8, 110, 164 },    // a few glyphs of a big title
        { 600, 30, 36 },    // the whole base set at a small size
        { 1, 700, 700 },    // one huge digit
    };

    [Theory]
    [MemberData(nameof(Sets))]
    public void Every_rectangle_gets_its_own_place_inside_the_sheet(int count, int w, int h)
    {
        // The sizes differ slightly, so a spot returned at the wrong index can show up as an
        // overlap.
        var sizes = Enumerable.Range(0, count).Select(i => (w - i % 7, h - i % 5)).ToArray();

        Assert.True(ShelfPacker.Pack(sizes, out var spots, out int width, out int height));

        var rects = sizes.Select((s, i) => (X: spots[i].X, Y: spots[i].Y, W: s.Item1, H: s.Item2)).ToArray();
        Assert.All(rects, r => Assert.True(r.X >= 0 && r.Y >= 0 && r.X + r.W <= width && r.Y + r.H <= height));
        for (int i = 0; i < rects.Length; i++)
            for (int j = i + 1; j < rects.Length; j++)
            {
                var (a, b) = (rects[i], rects[j]);
                // Strict comparisons allow touching edges: a width of 30 at x 0 does not overlap a
                // neighbour at x 30.
                Assert.False(a.X < b.X + b.W && b.X < a.X + a.W && a.Y < b.Y + b.H && b.Y < a.Y + a.H, $"{i} overlaps {j}");
            }
        // The added 4096 gives small sets some slack, and long arithmetic keeps the products from
        // overflowing.
        Assert.True((long)width * height <= 4L * sizes.Sum(s => (long)s.Item1 * s.Item2) + 64L * 64, "the sheet is far larger than needed");
    }
}
