using System.Numerics;

namespace Kestrano.Runtime;

/// <summary>A circle of <see cref="Radius"/> local units, scaled by the larger of the object's x and y scale.</summary>
public sealed class CircleCollider2D : Collider2D
{
    public float Radius { get; set; } = 0.5f;

    public float WorldRadius
    {
        get { var s = Transform.LossyScale; return Radius * MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Y)); }
    }

    public override bool Contains(Vector2 worldPoint)
    {
        var p = Transform.Position;
        float r = WorldRadius;
        return Vector2.DistanceSquared(new Vector2(p.X, p.Y), worldPoint) <= r * r;
    }
}
