/*
 * Checks the triangles that ShapeTessellator emits by measuring them instead of comparing
 * vertices. Fill supplies default arguments and returns the triangle list, Area sums it, and the
 * tests hold that sum against a formula or check where the points lie. Shapes are centred on the
 * origin with y pointing up, so the default size spans -100 to 100 by -50 to 50.
 */
using System.Numerics;
using Kestrano.Desktop.Rendering;
using Kestrano.Runtime;

namespace Kestrano.Desktop.Tests.Rendering;

public class ShapeTessellatorTests
{
    private static readonly Vector2 Size = new(200, 100);

    private static List<Vector2> Fill(ImageShape shape, FillMethod method = FillMethod.Horizontal, float amount = 1f, float radius = 20f, Vector2? size = null)
    {
        var tris = new List<Vector2>();
        ShapeTessellator.Fill(shape, size ?? Size, radius, method, amount, 1f, tris);
        return tris;
    }

    /// <summary>
    /// Reads each three points as one triangle and halves the absolute cross product, so winding
    /// does not matter. Overlapping triangles count twice, which shows a doubled region as too
    /// large an area.
    /// </summary>
    private static float Area(List<Vector2> tris)
    {
        float a = 0;
        for (int i = 0; i + 2 < tris.Count; i += 3)
        {
            var (p, q, r) = (tris[i], tris[i + 1], tris[i + 2]);
            a += MathF.Abs((q.X - p.X) * (r.Y - p.Y) - (r.X - p.X) * (q.Y - p.Y)) / 2f;
        }
        return a;
    }

    /// <summary>
    /// Rounding with radius 20 takes (4 - π) · 400, about 343, off the 20000. The 1% tolerance
    /// leaves room for curves drawn as straight edges.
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
        // For a ring the radius argument is the band width: 50 - 10 leaves an inner radius of 40.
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
        // Comparing with the tessellated whole, not the ideal area, keeps curve error out of the
        // share.
        float whole = Area(Fill(shape));
        Assert.Equal(whole * amount, Area(Fill(shape, method, amount)), whole * 0.005f);
    }

    [Fact]
    public void Fills_start_left_bottom_and_clockwise_from_the_top()
    {
        // A quarter of the width is 50, so the kept part ends at -100 + 50 = -50.
        Assert.All(Fill(ImageShape.Rectangle, FillMethod.Horizontal, 0.25f), p => Assert.True(p.X <= -50f + 1e-3f));
        Assert.All(Fill(ImageShape.Rectangle, FillMethod.Vertical, 0.5f), p => Assert.True(p.Y <= 1e-3f));
        Assert.All(Fill(ImageShape.Circle, FillMethod.Radial, 0.25f), p => Assert.True(p.X >= -1e-3f && p.Y >= -1e-3f));
        Assert.Empty(Fill(ImageShape.Circle, FillMethod.Radial, 0f));
    }

    [Fact]
    public void An_outline_is_a_band_inside_the_edge()
    {
        var band = new List<Vector2>();
        ShapeTessellator.Outline(ImageShape.Rectangle, Size, 0f, 5f, FillMethod.Horizontal, 1f, 1f, band);

        Assert.Equal(200f * 100f - 190f * 90f, Area(band), 1f);
        Assert.All(band, p => Assert.True(MathF.Abs(p.X) <= 100f && MathF.Abs(p.Y) <= 50f));
    }
}
