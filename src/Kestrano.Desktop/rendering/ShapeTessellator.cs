/*
 * Builds triangle lists for image shapes in three steps: edge points go into Outer and Inner, Fan
 * or Strip joins them into triangles in Scratch, and ClipTo appends the part within the fill
 * amount to the caller's list. Fill and Outline are the two ways in. The edges are convex and
 * centred on the origin, which both the fan and the radial cut rely on. The working lists are
 * static and overwritten by each call, so nothing may keep them and calls must not overlap.
 */
using System.Numerics;
using Kestrano.Runtime;

namespace Kestrano.Desktop.Rendering;

/// <summary>
/// Turns the game's image shapes into triangles in the object's local units (centred, y up): filled shapes,
/// rings and inner outlines, cut to the fill amount (horizontal from the left, vertical from the bottom, radial
/// clockwise from the top). Curves get enough segments for their size on screen. Main thread only.
/// </summary>
internal static class ShapeTessellator
{
    private static readonly List<Vector2> Outer = new();
    private static readonly List<Vector2> Inner = new();
    private static readonly List<Vector2> Scratch = new();
    /// <summary>
    /// ClipA and ClipB take turns as source and target while a triangle is cut by one plane after
    /// another.
    /// </summary>
    private static readonly List<Vector2> ClipA = new();
    private static readonly List<Vector2> ClipB = new();
    /// <summary>
    /// A point p is kept when Dot(Normal, p) &lt;= Offset. The normals need not have unit length,
    /// as only signs and ratios of the distances are used.
    /// </summary>
    private static readonly List<(Vector2 Normal, float Offset)> Planes = new();

    /// <summary>Appends the filled shape (for a ring, the ring) as triangles.</summary>
    public static void Fill(ImageShape shape, Vector2 size, float cornerRadius, FillMethod method, float amount, float pixelsPerUnit, List<Vector2> into)
    {
        if (amount <= 0f || size.X <= 0f || size.Y <= 0f) return;
        Scratch.Clear();
        if (shape == ImageShape.Ring)
        {
            // For a ring the corner radius serves as the band's thickness, at most half the
            // shorter side: 40 on a 100 x 60 shape becomes 30.
            float t = Math.Clamp(cornerRadius, 0f, MathF.Min(size.X, size.Y) / 2f);
            Ellipse(size / 2f, pixelsPerUnit, Outer);
            // The inner edge takes the outer one's point count, not one for its own smaller size,
            // so that equal indices lie at equal angles for Strip.
            Ellipse(size / 2f - new Vector2(t), pixelsPerUnit, Inner, Outer.Count);
            Strip(Outer, Inner, Scratch);
        }
        else
        {
            Contour(shape, size, cornerRadius, 0f, pixelsPerUnit, Outer);
            Fan(Outer, Scratch);
        }
        ClipTo(method, amount, size, Scratch, into);
    }

    /// <summary>Appends a band of <paramref name="width"/> just inside the shape's edge.</summary>
    public static void Outline(ImageShape shape, Vector2 size, float cornerRadius, float width, FillMethod method, float amount, float pixelsPerUnit, List<Vector2> into)
    {
        if (width <= 0f || amount <= 0f || size.X <= 0f || size.Y <= 0f || shape == ImageShape.Ring) return;
        // Beyond half the shorter side the inner edge would turn inside out; at that limit the
        // band covers the whole shape.
        width = MathF.Min(width, MathF.Min(size.X, size.Y) / 2f);
        Contour(shape, size, cornerRadius, 0f, pixelsPerUnit, Outer);
        Contour(shape, size, cornerRadius, width, pixelsPerUnit, Inner, Outer.Count);
        Scratch.Clear();
        Strip(Outer, Inner, Scratch);
        ClipTo(method, amount, size, Scratch, into);
    }

    /// <summary>The convex edge of a shape inset by <paramref name="inset"/>, counter-clockwise.</summary>
    private static void Contour(ImageShape shape, Vector2 size, float cornerRadius, float inset, float ppu, List<Vector2> into, int points = 0)
    {
        into.Clear();
        var half = size / 2f - new Vector2(inset);
        half = Vector2.Max(half, Vector2.Zero);
        switch (shape)
        {
            case ImageShape.Circle:
                Ellipse(half, ppu, into, points);
                return;
            case ImageShape.RoundedRectangle:
            {
                float r = Math.Clamp(cornerRadius, 0f, MathF.Min(size.X, size.Y) / 2f);
                // Undoes the count of the four corners, each of seg + 1 points: 36 points give 36
                // / 4 - 1 = 8 segments.
                int seg = points > 0 ? points / 4 - 1 : ArcSegments(r * ppu);
                // Shrinking the radius by the inset keeps the corner's centre in place and the
                // band evenly wide. Once the inset reaches r the corner is sharp, but Corner still
                // adds all its points, now coinciding, so the counts agree.
                float ri = MathF.Max(0f, r - inset);
                Corner(new Vector2(half.X - ri, half.Y - ri), ri, 0f, seg, into);
                Corner(new Vector2(-half.X + ri, half.Y - ri), ri, MathF.PI / 2f, seg, into);
                Corner(new Vector2(-half.X + ri, -half.Y + ri), ri, MathF.PI, seg, into);
                Corner(new Vector2(half.X - ri, -half.Y + ri), ri, 1.5f * MathF.PI, seg, into);
                return;
            }
            default:
                into.Add(new Vector2(half.X, half.Y));
                into.Add(new Vector2(-half.X, half.Y));
                into.Add(new Vector2(-half.X, -half.Y));
                into.Add(new Vector2(half.X, -half.Y));
                return;
        }
    }

    /// <summary>
    /// A quarter arc in steps of about 3 pixels: radius 20 is 31.4 pixels long and gets 11
    /// segments.
    /// </summary>
    private static int ArcSegments(float radiusPixels) => Math.Clamp((int)MathF.Ceiling(radiusPixels * MathF.PI / 2f / 3f), 2, 32);

    private static void Corner(Vector2 centre, float r, float start, int segments, List<Vector2> into)
    {
        // Both ends of the arc are included; the straight sides come from joining one corner's
        // last point to the next one's first.
        for (int i = 0; i <= segments; i++)
        {
            float a = start + MathF.PI / 2f * i / segments;
            into.Add(centre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r);
        }
    }

    private static void Ellipse(Vector2 half, float ppu, List<Vector2> into, int points = 0)
    {
        into.Clear();
        // Steps of about 3 pixels around a circle of the larger half-axis: 50 pixels gives 314.2 /
        // 3, so 105 points.
        int n = points > 0 ? points : Math.Clamp((int)MathF.Ceiling(2f * MathF.PI * MathF.Max(half.X, half.Y) * ppu / 3f), 16, 180);
        for (int i = 0; i < n; i++)
        {
            float a = 2f * MathF.PI * i / n;
            into.Add(new Vector2(MathF.Cos(a) * half.X, MathF.Sin(a) * half.Y));
        }
    }

    /// <summary>
    /// One triangle per edge from the origin; the modulo joins the last point back to the first.
    /// </summary>
    private static void Fan(List<Vector2> contour, List<Vector2> into)
    {
        for (int i = 0; i < contour.Count; i++)
        {
            into.Add(Vector2.Zero);
            into.Add(contour[i]);
            into.Add(contour[(i + 1) % contour.Count]);
        }
    }

    /// <summary>
    /// Splits each quad between the edges into two triangles, wound counter-clockwise like the
    /// edges.
    /// </summary>
    private static void Strip(List<Vector2> outer, List<Vector2> inner, List<Vector2> into)
    {
        int n = Math.Min(outer.Count, inner.Count);
        for (int i = 0; i < n; i++)
        {
            int j = (i + 1) % n;
            into.Add(outer[i]); into.Add(outer[j]); into.Add(inner[j]);
            into.Add(outer[i]); into.Add(inner[j]); into.Add(inner[i]);
        }
    }

    private static void ClipTo(FillMethod method, float amount, Vector2 size, List<Vector2> triangles, List<Vector2> into)
    {
        // Amounts above 1 count as full, which also keeps the radial sweep below one whole turn.
        if (amount >= 1f)
        {
            into.AddRange(triangles);
            return;
        }
        var half = size / 2f;
        switch (method)
        {
            case FillMethod.Horizontal:
                Planes.Clear();
                // With width 100 and amount 0.25 the offset is -50 + 25 = -25, so x <= -25 stays.
                Planes.Add((Vector2.UnitX, -half.X + size.X * amount));
                ClipAll(triangles, into);
                return;
            case FillMethod.Vertical:
                Planes.Clear();
                Planes.Add((Vector2.UnitY, -half.Y + size.Y * amount));
                ClipAll(triangles, into);
                return;
            default:
            {
                // Clockwise from the top, in wedges of at most a quarter turn so that each one is convex.
                float sweep = 2f * MathF.PI * amount;
                float from = MathF.PI / 2f;
                // An amount of 0.6 sweeps 3.77 radians, in wedges of 1.57, 1.57 and 0.63. The
                // small threshold drops slivers left by rounding.
                while (sweep > 1e-6f)
                {
                    float step = MathF.Min(sweep, MathF.PI / 2f);
                    // Scaling by the half size stretches the angles with the shape, so an amount
                    // of 0.125 ends at the top right corner of any rectangle, not only of a
                    // square.
                    var u = new Vector2(MathF.Cos(from) * half.X, MathF.Sin(from) * half.Y);
                    var v = new Vector2(MathF.Cos(from - step) * half.X, MathF.Sin(from - step) * half.Y);
                    // Both planes pass through the centre. For the first full quarter they keep y
                    // >= 0 and x >= 0.
                    Planes.Clear();
                    Planes.Add((new Vector2(v.Y, -v.X), 0f));  // not clockwise past v
                    Planes.Add((new Vector2(-u.Y, u.X), 0f));  // not counter-clockwise before u
                    ClipAll(triangles, into);
                    from -= step;
                    sweep -= step;
                }
                return;
            }
        }
    }

    /// <summary>
    /// Cuts each triangle by all the planes in turn, edge by edge, and appends what is left; the
    /// winding is preserved.
    /// </summary>
    private static void ClipAll(List<Vector2> triangles, List<Vector2> into)
    {
        for (int t = 0; t + 2 < triangles.Count; t += 3)
        {
            ClipA.Clear();
            ClipA.Add(triangles[t]); ClipA.Add(triangles[t + 1]); ClipA.Add(triangles[t + 2]);
            var poly = ClipA;
            foreach (var (normal, offset) in Planes)
            {
                var output = poly == ClipA ? ClipB : ClipA;
                output.Clear();
                for (int i = 0; i < poly.Count; i++)
                {
                    var a = poly[i];
                    var b = poly[(i + 1) % poly.Count];
                    float da = Vector2.Dot(normal, a) - offset, db = Vector2.Dot(normal, b) - offset;
                    // Points on the plane are kept here, and the next line adds a crossing only
                    // for ends strictly on opposite sides, so no point is doubled. Distances of -1
                    // and 3 put the crossing at -1 / -4 = 0.25 of the way from a to b.
                    if (da <= 0f) output.Add(a);
                    if ((da < 0f && db > 0f) || (da > 0f && db < 0f)) output.Add(a + (b - a) * (da / (da - db)));
                }
                poly = output;
                if (poly.Count < 3) break;
            }
            // Each plane can add one corner, so two leave up to five, giving three triangles; the
            // piece is convex, so a fan from its first point covers it. Fewer than three points
            // add nothing.
            for (int i = 1; i + 1 < poly.Count; i++)
            {
                into.Add(poly[0]); into.Add(poly[i]); into.Add(poly[i + 1]);
            }
        }
    }
}
