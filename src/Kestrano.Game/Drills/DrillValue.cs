namespace Kestrano.Game.Drills;

/// <summary>One number of a drill: its width in bits, whether it is read as two's complement, and its value.</summary>
public readonly record struct DrillValue
{
    public DrillValue(int width, bool signed, int value)
    {
        if (!TwosComplement.Holds(width, signed, value))
            throw new ArgumentOutOfRangeException(nameof(value), value,
                $"{width} bits {(signed ? "signed" : "unsigned")} hold {TwosComplement.Min(width, signed)} to {TwosComplement.Max(width, signed)}.");
        Width = width;
        Signed = signed;
        Value = value;
    }

    public int Width { get; }
    public bool Signed { get; }
    public int Value { get; }

    /// <summary>The bit pattern (two's complement for a negative value).</summary>
    public int Bits => TwosComplement.ToBits(Value, Width);

    public bool BitAt(int place) => ((Bits >> place) & 1) == 1;

    public static DrillValue FromBits(int width, bool signed, int bits) => new(width, signed, TwosComplement.FromBits(bits, width, signed));
}
