using System.Globalization;
using System.Text;

namespace Kestrano.Names;

/// <summary>What single characters may stand in a name, and which of them draw nothing.</summary>
internal static class NameCharacters
{
    /// <summary>
    /// Controls, format characters (which include the bidirectional overrides and isolates), surrogates, line or
    /// paragraph separators and every default-ignorable code point (variation selectors, fillers, invisible
    /// joiners) are never part of a name: each can sit unseen beside the letters a player reads.
    /// </summary>
    public static bool IsAllowed(Rune rune)
    {
        var category = Rune.GetUnicodeCategory(rune);
        return category is not (UnicodeCategory.Control or UnicodeCategory.Format or UnicodeCategory.Surrogate
            or UnicodeCategory.LineSeparator or UnicodeCategory.ParagraphSeparator)
            && !IgnorableCodePoints.Contains(rune.Value);
    }

    public static bool IsCombiningMark(Rune rune) =>
        Rune.GetUnicodeCategory(rune) is UnicodeCategory.NonSpacingMark or UnicodeCategory.SpacingCombiningMark
            or UnicodeCategory.EnclosingMark;

    private const int BrailleBlank = 0x2800;

    /// <summary>A character that leaves the place it takes empty: a space of any width, the blank braille pattern.</summary>
    public static bool IsBlank(Rune rune) =>
        rune.Value == BrailleBlank || Rune.GetUnicodeCategory(rune) == UnicodeCategory.SpaceSeparator
        || IgnorableCodePoints.Contains(rune.Value);
}
