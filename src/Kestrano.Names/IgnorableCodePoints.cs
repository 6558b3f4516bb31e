namespace Kestrano.Names;

/// <summary>
/// Unicode's Default_Ignorable_Code_Point (DerivedCoreProperties.txt 17.0.0, see Data/README.md): characters a
/// renderer draws as nothing when it has no glyph for them, so a name could hide them beside visible letters.
/// </summary>
internal static class IgnorableCodePoints
{
    // First and last code point of each range, in order.
    private static ReadOnlySpan<int> Ranges =>
    [
        0x00AD, 0x00AD,
        0x034F, 0x034F,
        0x061C, 0x061C,
        0x115F, 0x1160,
        0x17B4, 0x17B5,
        0x180B, 0x180F,
        0x200B, 0x200F,
        0x202A, 0x202E,
        0x2060, 0x206F,
        0x3164, 0x3164,
        0xFE00, 0xFE0F,
        0xFEFF, 0xFEFF,
        0xFFA0, 0xFFA0,
        0xFFF0, 0xFFF8,
        0x1BCA0, 0x1BCA3,
        0x1D173, 0x1D17A,
        0xE0000, 0xE0FFF,
    ];

    public static bool Contains(int codePoint)
    {
        var ranges = Ranges;
        for (int i = 0; i < ranges.Length; i += 2)
        {
            if (codePoint < ranges[i]) return false;
            if (codePoint <= ranges[i + 1]) return true;
        }
        return false;
    }
}
