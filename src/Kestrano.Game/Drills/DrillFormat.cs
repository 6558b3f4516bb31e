using System.Text;

namespace Kestrano.Game.Drills;

/// <summary>
/// A drill number as the player reads it: every place of its width in binary, the same cut into nibbles from the
/// ones place, or hexadecimal with one digit per nibble. Signed values show their two's complement pattern, as a
/// register would hold them.
/// </summary>
public static class DrillFormat
{
    private const string HexDigits = "0123456789ABCDEF";

    public static string Format(DrillValue value, DrillNotation notation) => notation switch
    {
        DrillNotation.Binary => Binary(value.Bits, value.Width, grouped: false),
        DrillNotation.Nibbles => Binary(value.Bits, value.Width, grouped: true),
        DrillNotation.Hex => Hex(value.Bits, value.Width),
        _ => throw new ArgumentOutOfRangeException(nameof(notation), notation, "Unknown notation."),
    };

    /// <summary>Binary digits of every place, most significant first; grouped, a space every four places counted from the ones place.</summary>
    public static string Binary(int bits, int width, bool grouped)
    {
        var sb = new StringBuilder(width + width / 4);
        for (int p = width - 1; p >= 0; p--)
        {
            sb.Append(((bits >> p) & 1) == 1 ? '1' : '0');
            if (grouped && p > 0 && p % 4 == 0) sb.Append(' ');
        }
        return sb.ToString();
    }

    /// <summary>"0x" and one digit per started nibble of the width, leading zeros kept: 8 bits always show two digits.</summary>
    public static string Hex(int bits, int width)
    {
        int digits = (width + 3) / 4;
        var sb = new StringBuilder(2 + digits).Append("0x");
        for (int d = digits - 1; d >= 0; d--) sb.Append(HexDigits[(bits >> (4 * d)) & 0xF]);
        return sb.ToString();
    }
}
