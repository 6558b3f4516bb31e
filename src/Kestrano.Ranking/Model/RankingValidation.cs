using System.Globalization;
using System.Text;

namespace Kestrano.Ranking;

/// <summary>
/// Rules for player names and scores, the same in the game's embedded store and on the server, so a name
/// that one accepts the other accepts too.
/// </summary>
public static class RankingValidation
{
    /// <summary>Most user-perceived characters (text elements) in a name.</summary>
    public const int MaxNameTextElements = 16;

    /// <summary>
    /// Most UTF-16 code units in a name: sixteen text elements can hide any number of combining marks, and
    /// this bound keeps such a name from bloating every board. Sixteen flags or surrogate-pair kanji still fit.
    /// </summary>
    public const int MaxNameUtf16Length = 64;

    /// <summary>
    /// NFC-normalises a player name and checks it: not empty, at most 16 text elements, no control, format
    /// (which includes the bidirectional overrides and isolates), surrogate or line/paragraph separator
    /// characters. Spaces are allowed anywhere, a name of spaces only included; nothing is trimmed.
    /// </summary>
    public static bool TryNormalizeName(string? name, out string normalized, out string error)
    {
        normalized = string.Empty;
        if (string.IsNullOrEmpty(name))
        {
            error = "The name is empty.";
            return false;
        }

        if (name.Length > MaxNameUtf16Length * 4)
        {
            error = "The name is too long.";
            return false;
        }

        // An unpaired surrogate cannot be carried by any text encoding, so it never reaches a store.
        for (var rest = name.AsSpan(); !rest.IsEmpty;)
        {
            if (Rune.DecodeFromUtf16(rest, out _, out var used) != System.Buffers.OperationStatus.Done)
            {
                error = "The name contains an invalid character.";
                return false;
            }
            rest = rest[used..];
        }

        var nfc = name.Normalize(NormalizationForm.FormC);

        foreach (var rune in nfc.EnumerateRunes())
        {
            var category = Rune.GetUnicodeCategory(rune);
            if (category is UnicodeCategory.Control or UnicodeCategory.Format or UnicodeCategory.Surrogate
                or UnicodeCategory.LineSeparator or UnicodeCategory.ParagraphSeparator)
            {
                error = "The name contains an invalid character.";
                return false;
            }
        }

        if (nfc.Length > MaxNameUtf16Length || new StringInfo(nfc).LengthInTextElements > MaxNameTextElements)
        {
            error = "The name is too long.";
            return false;
        }

        normalized = nfc;
        error = string.Empty;
        return true;
    }

    /// <summary>The NFC form of a valid name; throws <see cref="RankingException"/> (Invalid) otherwise.</summary>
    public static string NormalizeName(string? name) =>
        TryNormalizeName(name, out var normalized, out var error)
            ? normalized
            : throw new RankingException(RankingErrorKind.Invalid, error);

    public static bool IsValidScore(int score, RankingLimits limits) => score >= 0 && score <= limits.ScoreCap;

    /// <summary>Throws <see cref="RankingException"/> (Invalid) for a score below 0 or above the cap.</summary>
    public static void ValidateScore(int score, RankingLimits limits)
    {
        if (!IsValidScore(score, limits))
            throw new RankingException(RankingErrorKind.Invalid, "The score is out of range.");
    }

    /// <summary>Throws <see cref="RankingException"/> (Invalid) for a negative limit; null means no limit.</summary>
    public static void ValidateLimit(int? limit)
    {
        if (limit < 0)
            throw new RankingException(RankingErrorKind.Invalid, "The limit is negative.");
    }
}
