/*
 * Checks the triangles that ShapeTessellator makes for shapes, partial fills and outlines by
 * measuring them instead of comparing vertex lists. Fill collects the triangles of one shape and
 * Area adds them up weighted by coverage, so the tests can compare painted area with plain
 * geometry. Positions are in units around the shape's centre, with y up.
 */
using System.Numerics;
using Kestrano.Desktop.Rendering;
using Kestrano.Runtime;

namespace Kestrano.Desktop.Tests.Rendering;

public class ShapeTessellatorTests
{
    /// <summary>
    /// Centred on the origin, so the edges lie at x = -100 and 100 and y = -50 and 50.
    /// </summary>
    private static readonly Vector2 Size = new(200, 100);

    /// <summary>Two screen pixels per unit: the soft edges are a quarter unit wide.</summary>
    private static readonly Vector2 Ppu = new(2f, 2f);

    private static List<ShapeVertex> Fill(ImageShape shape, FillMethod method = FillMethod.Horizontal, float amount = 1f, float radius = 20f, Vector2? size = null)
    {
        var tris = new List<ShapeVertex>();
        new ShapeTessellator().Fill(shape, size ?? Size, radius, method, amount, Ppu, tris);
        return tris;
    }

    /// <summary>Area weighted by coverage: what the shape paints.</summary>
    private static float Area(List<ShapeVertex> tris)
    {
        float a = 0;
        for (int i = 0; i + 2 < tris.Count; i += 3)
        {
            var (p, q, r) = (tris[i].Position, tris[i + 1].Position, tris[i + 2].Position);
            float coverage = (tris[i].Coverage + tris[i + 1].Coverage + tris[i + 2].Coverage) / 3f;
            // Half the cross product is the triangle's area, and the absolute value makes the
            // winding irrelevant. Coverage runs linearly between corners, so its mean gives the
            // exact painted share. Overlapping triangles would count twice and show up as too much
            // area.
            a += MathF.Abs((q.X - p.X) * (r.Y - p.Y) - (r.X - p.X) * (q.Y - p.Y)) / 2f * coverage;
        }
        return a;
    }

    /// <summary>
    /// The rectangle is 200 * 100. Rounding with radius 20 takes (4 - pi) * 400, about 343, off the
    /// corners, and the circle is an ellipse with half axes 100 and 50, about 15708.
    /// </summary>
    [Theory]
    [InlineData(ImageShape.Rectangle, 20000f)]
    [InlineData(ImageShape.RoundedRectangle, 20000f - (4f - MathF.PI) * 400f)]
    [InlineData(ImageShape.Circle, MathF.PI * 100f * 50f)]
    public void Shapes_cover_their_area(ImageShape shape, float area) =>
        Assert.Equal(area, Area(Fill(shape)), area * 0.01f);

    [Fact]
    public void A_ring_is_its_outer_ellipse_less_the_inner_one()
    {
        var ring = Fill(ImageShape.Ring, radius: 10f, size: new Vector2(100, 100));
        // The radius argument is the width of the band here: outer radius 50, inner 40, about 2827
        // in area.
        Assert.Equal(MathF.PI * (50f * 50f - 40f * 40f), Area(ring), 30f);
    }

    [Theory]
    [InlineData(ImageShape.Rectangle, FillMethod.Horizontal, 0.25f)]
    [InlineData(ImageShape.Rectangle, FillMethod.Vertical, 0.6f)]
    [InlineData(ImageShape.Rectangle, FillMethod.Radial, 0.5f)]
    [InlineData(ImageShape.Circle, FillMethod.Radial, 0.8f)]
    [InlineData(ImageShape.Circle, FillMethod.Radial, 0.1f)]
    public void A_fill_amount_keeps_that_share_of_the_shape(ImageShape shape, FillMethod method, float amount)
    {
        // Compared with the measured whole, not the ideal area, so errors in approximating curves
        // cancel out and the tolerance can be tighter.
        float whole = Area(Fill(shape));
        Assert.Equal(whole * amount, Area(Fill(shape, method, amount)), whole * 0.005f);
    }

    [Fact]
    public void Fills_start_left_bottom_and_clockwise_from_the_top()
    {
        // A quarter of the 200 width is 50, so a fill from the left ends at x = -50. A radial
        // quarter, clockwise from the top, is the upper right quadrant.
        Assert.All(Fill(ImageShape.Rectangle, FillMethod.Horizontal, 0.25f), v => Assert.True(v.Position.X <= -50f + 1e-3f));
        Assert.All(Fill(ImageShape.Rectangle, FillMethod.Vertical, 0.5f), v => Assert.True(v.Position.Y <= 1e-3f));
        Assert.All(Fill(ImageShape.Circle, FillMethod.Radial, 0.25f), v => Assert.True(v.Position.X >= -1e-3f && v.Position.Y >= -1e-3f));
        Assert.Empty(Fill(ImageShape.Circle, FillMethod.Radial, 0f));
    }

    [Fact]
    public void An_outline_is_a_band_inside_the_edge()
    {
        var band = new List<ShapeVertex>();
        new ShapeTessellator().Outline(ImageShape.Rectangle, Size, 0f, 5f, FillMethod.Horizontal, 1f, Ppu, band);

        // A band 5 wide inside the edge leaves a hole of 190 x 90, so 20000 - 17100 = 2900 is
        // painted.
        Assert.Equal(200f * 100f - 190f * 90f, Area(band), 5f);
        Assert.All(band, v => Assert.True(MathF.Abs(v.Position.X) <= 100.26f && MathF.Abs(v.Position.Y) <= 50.26f));
    }

    [Fact]
    public void Edges_fade_over_one_screen_pixel_and_stay_square_at_corners()
    {
        var rect = Fill(ImageShape.Rectangle);
        var outermost = rect.Where(v => v.Coverage == 0f).Select(v => v.Position).ToList();
        var solid = rect.Where(v => v.Coverage == 1f).Select(v => v.Position).ToList();

        // At two pixels per unit one pixel is half a unit, centred on the edge: coverage is 0 a
        // quarter unit outside and 1 a quarter unit inside. A square corner moves by that quarter
        // on both axes, giving (100.25, 50.25) and (99.75, 49.75).
        Assert.Contains(new Vector2(100.25f, 50.25f), outermost);
        Assert.Contains(new Vector2(99.75f, 49.75f), solid);
        Assert.All(outermost, p => Assert.True(MathF.Abs(p.X) <= 100.25f + 1e-3f && MathF.Abs(p.Y) <= 50.25f + 1e-3f));
    }
}
