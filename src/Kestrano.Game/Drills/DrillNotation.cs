namespace Kestrano.Game.Drills;

/// <summary>How a drill shows its numbers: plain binary digits, hexadecimal, or binary cut into nibbles.</summary>
public enum DrillNotation
{
    Binary = 0,
    Hex = 1,
    Nibbles = 2,
}
