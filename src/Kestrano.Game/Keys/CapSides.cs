using System.Collections.Immutable;
using System.Numerics;
using Kestrano.Runtime;

namespace Kestrano.Game.Keys;

/// <summary>
/// Where on its coin's rim a keycap may sit, and whether it would cover a value there. A cap that would hide a
/// neighbour's number moves round its own coin to a side that does not.
/// </summary>
public static class CapSides
{
    /// <summary>Width of a value's digit as a share of its glyph height: the widest digit of a bold sans face.</summary>
    public const float DigitWidth = 0.6f;

    /// <summary>Clear space kept between two caps, as a share of a cap's side: closer, two caps read as one number.</summary>
    public const float CapGap = 0.25f;

    /// <summary>Cap centres on a coin of scale 1, in order of preference: up-right first, as players expect.</summary>
    public static readonly ImmutableArray<Vector2> Offsets =
    [
        new(0.48f, 0.44f), new(-0.48f, 0.44f), new(0.65f, 0f), new(-0.65f, 0f),
        new(0f, 0.65f), new(0.48f, -0.44f), new(-0.48f, -0.44f), new(0f, -0.65f),
    ];

    /// <summary>Half the width and height of the box a value's digits fill, in world units.</summary>
    public static Vector2 ValueHalfExtents(Label value, float scale)
    {
        float h = value.FontSize * scale;
        return new Vector2(value.Text.Length * DigitWidth * h / 2f, h / 2f);
    }

    /// <summary>Whether a square cap (centre, half side) and a value box (centre, half extents) overlap.</summary>
    public static bool Overlaps(Vector2 cap, float capHalf, Vector2 value, Vector2 valueHalf) =>
        MathF.Abs(cap.X - value.X) < capHalf + valueHalf.X && MathF.Abs(cap.Y - value.Y) < capHalf + valueHalf.Y;
}
