namespace Kestrano.Game.Drills;

/// <summary>
/// The values a width of bits holds, unsigned or in two's complement, and the way between a value and its bit
/// pattern. Widths are 1 to 30 bits, so every pattern and value fits an int.
/// </summary>
public static class TwosComplement
{
    public const int MaxWidth = 30;

    public static int Min(int width, bool signed)
    {
        Check(width);
        return signed ? -(1 << (width - 1)) : 0;
    }

    public static int Max(int width, bool signed)
    {
        Check(width);
        return signed ? (1 << (width - 1)) - 1 : (1 << width) - 1;
    }

    public static bool Holds(int width, bool signed, int value) => value >= Min(width, signed) && value <= Max(width, signed);

    /// <summary>The pattern of <paramref name="value"/> on <paramref name="width"/> bits; a negative value wraps as two's complement does.</summary>
    public static int ToBits(int value, int width)
    {
        Check(width);
        return value & Mask(width);
    }

    /// <summary>The value a pattern stands for; only the lowest <paramref name="width"/> bits count.</summary>
    public static int FromBits(int bits, int width, bool signed)
    {
        Check(width);
        bits &= Mask(width);
        return signed && (bits & (1 << (width - 1))) != 0 ? bits - (1 << width) : bits;
    }

    public static int Mask(int width)
    {
        Check(width);
        return (1 << width) - 1;
    }

    private static void Check(int width)
    {
        if (width is < 1 or > MaxWidth) throw new ArgumentOutOfRangeException(nameof(width), width, $"A width is 1 to {MaxWidth} bits.");
    }
}
