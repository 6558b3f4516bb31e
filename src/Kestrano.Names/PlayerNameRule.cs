using System.Globalization;
using System.Text;

namespace Kestrano.Names;

/// <summary>
/// The one rule of what a player name may be. The game's name field, the game's own check before it asks the
/// ranking, the embedded store and the server all ask this class, so a name one of them takes the others take too.
/// A name is compared and kept in its NFC form; nothing is trimmed and case counts.
/// </summary>
public static class PlayerNameRule
{
    /// <summary>Most user-perceived characters (text elements) in a name.</summary>
    public const int MaxTextElements = 16;

    /// <summary>
    /// Most UTF-16 code units in a name: sixteen text elements can hide any number of combining marks, and
    /// this bound keeps such a name from bloating every board. Sixteen flags or surrogate-pair kanji still fit.
    /// </summary>
    public const int MaxUtf16Length = 64;

    /// <summary>Checks a name and gives its NFC form when it can be used (empty otherwise).</summary>
    public static NameProblem Check(string? name, out string normalized)
    {
        normalized = string.Empty;
        if (string.IsNullOrEmpty(name))
            return NameProblem.Empty;
        var problem = CheckText(name, out var nfc);
        if (problem != NameProblem.None)
            return problem;
        if (DrawsBlank(nfc))
            return NameProblem.Blank;
        normalized = nfc;
        return NameProblem.None;
    }

    /// <summary>True, with the NFC form, when the name can be used.</summary>
    public static bool TryNormalize(string? name, out string normalized) =>
        Check(name, out normalized) == NameProblem.None;

    /// <summary>
    /// True when a name field may hold this text while the player types: every character is one a name may
    /// have, it does not start with a combining mark and it is not too long. A text of spaces only passes, as
    /// letters may still follow; the confirm asks <see cref="Check"/>.
    /// </summary>
    public static bool MayBeTyped(string text) =>
        text.Length == 0 || CheckText(text, out _) == NameProblem.None;

    /// <summary>
    /// The NFC form of any text, for comparing a kept name with stored ones; a text that cannot be normalised
    /// (an unpaired surrogate) comes back as it is, and can then match no stored name.
    /// </summary>
    public static string? ToNfc(string? text)
    {
        if (string.IsNullOrEmpty(text)) return text;
        try
        {
            return text.Normalize(NormalizationForm.FormC);
        }
        catch (ArgumentException)
        {
            return text;
        }
    }

    /// <summary>A short, fixed description of the problem, safe to log or send.</summary>
    public static string Describe(NameProblem problem) => problem switch
    {
        NameProblem.None => string.Empty,
        NameProblem.Empty => "The name is empty.",
        NameProblem.TooLong => "The name is too long.",
        NameProblem.Blank => "The name is blank.",
        NameProblem.StartsWithMark => "The name starts with a combining mark.",
        _ => "The name contains an invalid character.",
    };

    /// <summary>The checks that hold for every prefix of a good name too.</summary>
    private static NameProblem CheckText(string name, out string nfc)
    {
        nfc = string.Empty;
        if (name.Length > MaxUtf16Length * 4)
            return NameProblem.TooLong;

        // An unpaired surrogate cannot be carried by any text encoding, so it never reaches a store.
        for (var rest = name.AsSpan(); !rest.IsEmpty;)
        {
            if (Rune.DecodeFromUtf16(rest, out _, out var used) != System.Buffers.OperationStatus.Done)
                return NameProblem.InvalidCharacter;
            rest = rest[used..];
        }

        nfc = name.Normalize(NormalizationForm.FormC);
        var first = true;
        foreach (var rune in nfc.EnumerateRunes())
        {
            if (!NameCharacters.IsAllowed(rune))
                return NameProblem.InvalidCharacter;
            if (first && NameCharacters.IsCombiningMark(rune))
                return NameProblem.StartsWithMark;
            first = false;
        }

        if (nfc.Length > MaxUtf16Length || new StringInfo(nfc).LengthInTextElements > MaxTextElements)
            return NameProblem.TooLong;
        return NameProblem.None;
    }

    private static bool DrawsBlank(string nfc)
    {
        foreach (var rune in nfc.EnumerateRunes())
        {
            if (!NameCharacters.IsBlank(rune))
                return false;
        }
        return true;
    }
}
