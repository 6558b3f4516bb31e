using System.Numerics;

namespace Kestrano.Desktop.Rendering;

/// <summary>A corner of a shape's triangle in local units, with how much of the shape covers it (1 inside, 0 past the soft edge).</summary>
internal readonly record struct ShapeVertex(Vector2 Position, float Coverage)
{
    public static ShapeVertex Lerp(ShapeVertex a, ShapeVertex b, float t) =>
        new(a.Position + (b.Position - a.Position) * t, a.Coverage + (b.Coverage - a.Coverage) * t);
}
