using System.Numerics;

namespace Kestrano.Runtime;

/// <summary>An axis-aligned box of <see cref="Width"/> × <see cref="Height"/> local units (walls and floors).</summary>
public sealed class BoxCollider2D : Collider2D
{
    public float Width { get; set; } = 1f;
    public float Height { get; set; } = 1f;

    public override bool Contains(Vector2 worldPoint)
    {
        var p = Transform.Position;
        var s = Transform.LossyScale;
        float hw = Width * MathF.Abs(s.X) / 2f, hh = Height * MathF.Abs(s.Y) / 2f;
        return MathF.Abs(worldPoint.X - p.X) <= hw && MathF.Abs(worldPoint.Y - p.Y) <= hh;
    }
}
