using System.Numerics;
using Kestrano.Runtime;

namespace Kestrano.Desktop.Rendering;

/// <summary>
/// Turns the game's image shapes into triangles in the object's local units (centred, y up): filled shapes,
/// rings and inner outlines, cut to the fill amount (horizontal from the left, vertical from the bottom, radial
/// clockwise from the top). Curves get enough segments for their size on screen, and every edge fades over one
/// screen pixel so that shapes look smooth without multisampling. Main thread only.
/// </summary>
internal sealed class ShapeTessellator
{
    /// <summary>Half the width of the soft edge, in screen pixels.</summary>
    private const float Feather = 0.5f;

    private readonly List<Vector2> _outer = new();
    private readonly List<Vector2> _inner = new();
    private readonly List<ShapeVertex> _scratch = new();
    private readonly List<ShapeVertex> _clipA = new();
    private readonly List<ShapeVertex> _clipB = new();
    private readonly List<(Vector2 Normal, float Offset)> _planes = new();

    /// <summary>Appends the filled shape (for a ring, the ring) as triangles.</summary>
    /// <param name="pixelsPerUnit">Screen pixels per local unit along x and along y.</param>
    public void Fill(ImageShape shape, Vector2 size, float cornerRadius, FillMethod method, float amount, Vector2 pixelsPerUnit, List<ShapeVertex> into)
    {
        if (amount <= 0f || size.X <= 0f || size.Y <= 0f) return;
        _scratch.Clear();
        var feather = FeatherOf(pixelsPerUnit, size);
        float ppu = MathF.Max(pixelsPerUnit.X, pixelsPerUnit.Y);
        if (shape == ImageShape.Ring)
        {
            float t = Math.Clamp(cornerRadius, 0f, MathF.Min(size.X, size.Y) / 2f);
            Ellipse(size / 2f, ppu, _outer);
            Ellipse(size / 2f - new Vector2(t), ppu, _inner, _outer.Count);
            Band(_outer, _inner, feather, _scratch);
        }
        else
        {
            Contour(shape, size, cornerRadius, 0f, ppu, _outer);
            Solid(_outer, feather, _scratch);
        }
        ClipTo(method, amount, size, _scratch, into);
    }

    /// <summary>Appends a band of <paramref name="width"/> just inside the shape's edge.</summary>
    public void Outline(ImageShape shape, Vector2 size, float cornerRadius, float width, FillMethod method, float amount, Vector2 pixelsPerUnit,
        List<ShapeVertex> into)
    {
        if (width <= 0f || amount <= 0f || size.X <= 0f || size.Y <= 0f || shape == ImageShape.Ring) return;
        width = MathF.Min(width, MathF.Min(size.X, size.Y) / 2f);
        float ppu = MathF.Max(pixelsPerUnit.X, pixelsPerUnit.Y);
        Contour(shape, size, cornerRadius, 0f, ppu, _outer);
        Contour(shape, size, cornerRadius, width, ppu, _inner, _outer.Count);
        _scratch.Clear();
        Band(_outer, _inner, FeatherOf(pixelsPerUnit, new Vector2(width * 2f)), _scratch);
        ClipTo(method, amount, size, _scratch, into);
    }

    /// <summary>The soft edge in local units per axis, at most a quarter of the shape so thin lines keep a solid core.</summary>
    private static Vector2 FeatherOf(Vector2 ppu, Vector2 size)
    {
        if (ppu.X <= 0f || ppu.Y <= 0f) return Vector2.Zero;
        return new Vector2(MathF.Min(Feather / ppu.X, size.X / 4f), MathF.Min(Feather / ppu.Y, size.Y / 4f));
    }

    /// <summary>The convex edge of a shape inset by <paramref name="inset"/>, counter-clockwise.</summary>
    private static void Contour(ImageShape shape, Vector2 size, float cornerRadius, float inset, float ppu, List<Vector2> into, int points = 0)
    {
        into.Clear();
        var half = Vector2.Max(size / 2f - new Vector2(inset), Vector2.Zero);
        switch (shape)
        {
            case ImageShape.Circle:
                Ellipse(half, ppu, into, points);
                return;
            case ImageShape.RoundedRectangle:
            {
                float r = Math.Clamp(cornerRadius, 0f, MathF.Min(size.X, size.Y) / 2f);
                int seg = points > 0 ? points / 4 - 1 : ArcSegments(r * ppu);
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

    private static int ArcSegments(float radiusPixels) => Math.Clamp((int)MathF.Ceiling(radiusPixels * MathF.PI / 2f / 3f), 2, 32);

    private static void Corner(Vector2 centre, float r, float start, int segments, List<Vector2> into)
    {
        for (int i = 0; i <= segments; i++)
        {
            float a = start + MathF.PI / 2f * i / segments;
            into.Add(centre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r);
        }
    }

    private static void Ellipse(Vector2 half, float ppu, List<Vector2> into, int points = 0)
    {
        into.Clear();
        int n = points > 0 ? points : Math.Clamp((int)MathF.Ceiling(2f * MathF.PI * MathF.Max(half.X, half.Y) * ppu / 3f), 16, 180);
        for (int i = 0; i < n; i++)
        {
            float a = 2f * MathF.PI * i / n;
            into.Add(new Vector2(MathF.Cos(a) * half.X, MathF.Sin(a) * half.Y));
        }
    }

    /// <summary>
    /// The outward offset of contour point <paramref name="i"/> that moves both its edges by the feather
    /// (a mitre, so square corners stay square).
    /// </summary>
    private static Vector2 Offset(List<Vector2> c, int i, Vector2 feather)
    {
        if (feather == Vector2.Zero) return Vector2.Zero;
        int n = c.Count;
        var prev = c[(i + n - 1) % n];
        var p = c[i];
        var next = c[(i + 1) % n];
        var n1 = EdgeNormal(prev, p);
        var n2 = EdgeNormal(p, next);
        var bisector = n1 + n2;
        if (bisector.LengthSquared() < 1e-12f) bisector = n1;
        bisector = Vector2.Normalize(bisector);
        float cos = MathF.Max(Vector2.Dot(bisector, n1), 0.25f);
        return bisector / cos * feather;
    }

    private static Vector2 EdgeNormal(Vector2 a, Vector2 b)
    {
        var d = b - a;
        var n = new Vector2(d.Y, -d.X); // outward for a counter-clockwise contour
        return n.LengthSquared() < 1e-12f ? Vector2.Zero : Vector2.Normalize(n);
    }

    /// <summary>A convex shape: a fan of the contour pulled in by the feather, and a soft strip out to past the edge.</summary>
    private static void Solid(List<Vector2> contour, Vector2 feather, List<ShapeVertex> into)
    {
        int n = contour.Count;
        var centre = new ShapeVertex(Vector2.Zero, 1f);
        for (int i = 0; i < n; i++)
        {
            int j = (i + 1) % n;
            var oi = Offset(contour, i, feather);
            var oj = Offset(contour, j, feather);
            var ii = new ShapeVertex(contour[i] - oi, 1f);
            var ij = new ShapeVertex(contour[j] - oj, 1f);
            into.Add(centre); into.Add(ii); into.Add(ij);
            if (feather == Vector2.Zero) continue;
            var xi = new ShapeVertex(contour[i] + oi, 0f);
            var xj = new ShapeVertex(contour[j] + oj, 0f);
            into.Add(ii); into.Add(xi); into.Add(xj);
            into.Add(ii); into.Add(xj); into.Add(ij);
        }
    }

    /// <summary>The band between two matching contours, soft on both edges.</summary>
    private static void Band(List<Vector2> outer, List<Vector2> inner, Vector2 feather, List<ShapeVertex> into)
    {
        int n = Math.Min(outer.Count, inner.Count);
        for (int i = 0; i < n; i++)
        {
            int j = (i + 1) % n;
            var ooi = Offset(outer, i, feather);
            var ooj = Offset(outer, j, feather);
            var ioi = Offset(inner, i, feather);
            var ioj = Offset(inner, j, feather);
            var a = new ShapeVertex(outer[i] - ooi, 1f);
            var b = new ShapeVertex(outer[j] - ooj, 1f);
            var c = new ShapeVertex(inner[j] + ioj, 1f);
            var d = new ShapeVertex(inner[i] + ioi, 1f);
            Quad(a, b, c, d, into);
            if (feather == Vector2.Zero) continue;
            Quad(new ShapeVertex(outer[i] + ooi, 0f), new ShapeVertex(outer[j] + ooj, 0f), b, a, into);
            Quad(d, c, new ShapeVertex(inner[j] - ioj, 0f), new ShapeVertex(inner[i] - ioi, 0f), into);
        }
    }

    private static void Quad(ShapeVertex a, ShapeVertex b, ShapeVertex c, ShapeVertex d, List<ShapeVertex> into)
    {
        into.Add(a); into.Add(b); into.Add(c);
        into.Add(a); into.Add(c); into.Add(d);
    }

    private void ClipTo(FillMethod method, float amount, Vector2 size, List<ShapeVertex> triangles, List<ShapeVertex> into)
    {
        if (amount >= 1f)
        {
            into.AddRange(triangles);
            return;
        }
        // The cut is measured on the whole rectangle, soft edge included, so a fill of 0.5 halves the shape.
        var half = size / 2f;
        switch (method)
        {
            case FillMethod.Horizontal:
                _planes.Clear();
                _planes.Add((Vector2.UnitX, -half.X + size.X * amount));
                ClipAll(triangles, into);
                return;
            case FillMethod.Vertical:
                _planes.Clear();
                _planes.Add((Vector2.UnitY, -half.Y + size.Y * amount));
                ClipAll(triangles, into);
                return;
            default:
            {
                // Clockwise from the top, in wedges of at most a quarter turn so that each one is convex.
                float sweep = 2f * MathF.PI * amount;
                float from = MathF.PI / 2f;
                while (sweep > 1e-6f)
                {
                    float step = MathF.Min(sweep, MathF.PI / 2f);
                    var u = new Vector2(MathF.Cos(from) * half.X, MathF.Sin(from) * half.Y);
                    var v = new Vector2(MathF.Cos(from - step) * half.X, MathF.Sin(from - step) * half.Y);
                    _planes.Clear();
                    _planes.Add((new Vector2(v.Y, -v.X), 0f));  // not clockwise past v
                    _planes.Add((new Vector2(-u.Y, u.X), 0f));  // not counter-clockwise before u
                    ClipAll(triangles, into);
                    from -= step;
                    sweep -= step;
                }
                return;
            }
        }
    }

    private void ClipAll(List<ShapeVertex> triangles, List<ShapeVertex> into)
    {
        for (int t = 0; t + 2 < triangles.Count; t += 3)
        {
            _clipA.Clear();
            _clipA.Add(triangles[t]); _clipA.Add(triangles[t + 1]); _clipA.Add(triangles[t + 2]);
            var poly = _clipA;
            foreach (var (normal, offset) in _planes)
            {
                var output = poly == _clipA ? _clipB : _clipA;
                output.Clear();
                for (int i = 0; i < poly.Count; i++)
                {
                    var a = poly[i];
                    var b = poly[(i + 1) % poly.Count];
                    float da = Vector2.Dot(normal, a.Position) - offset, db = Vector2.Dot(normal, b.Position) - offset;
                    if (da <= 0f) output.Add(a);
                    if ((da < 0f && db > 0f) || (da > 0f && db < 0f)) output.Add(ShapeVertex.Lerp(a, b, da / (da - db)));
                }
                poly = output;
                if (poly.Count < 3) break;
            }
            for (int i = 1; i + 1 < poly.Count; i++)
            {
                into.Add(poly[0]); into.Add(poly[i]); into.Add(poly[i + 1]);
            }
        }
    }
}
