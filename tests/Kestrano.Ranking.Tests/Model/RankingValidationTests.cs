/*
 * Pins the input rules of the ranking: which player names are accepted and in what form they come
 * back, which scores fit under a cap, and which class names exist. A rule can be asked for a yes
 * or no, or enforced with a RankingException of kind Invalid. The theories run refused input
 * through both forms, so that the two cannot drift apart.
 */
namespace Kestrano.Ranking.Tests;

public sealed class RankingValidationTests
{
    /// <summary>
    /// Outer spaces are kept, not trimmed. "Cafe" plus a combining accent is five characters and
    /// comes back as four. Half-width katakana stays half-width, because NFC composes characters
    /// but does not fold their width as NFKC would.
    /// </summary>
    [Theory]
    [InlineData("Kiri", "Kiri")]
    [InlineData(" Kiri ", " Kiri ")]
    [InlineData("Ki ri", "Ki ri")]
    [InlineData("Cafe\u0301", "Caf\u00e9")]
    [InlineData("\u212B", "\u00C5")]
    [InlineData("abcdefghijklmnop", "abcdefghijklmnop")]
    [InlineData("ｶﾞｷﾞｸﾞｹﾞｺﾞ", "ｶﾞｷﾞｸﾞｹﾞｺﾞ")]
    public void Valid_names_come_back_in_NFC(string name, string expected)
    {
        Assert.True(RankingValidation.TryNormalizeName(name, out var normalized, out _));
        Assert.Equal(expected, normalized);
        Assert.Equal(expected, RankingValidation.NormalizeName(name));
    }

    /// <summary>
    /// Seventeen letters are one too many. The rest are control, format and separator characters,
    /// names made only of white space, and a combining mark with no letter before it.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("abcdefghijklmnopq")]
    [InlineData("\t")]
    [InlineData("Ki\u007Fri")]
    [InlineData("Ki\u0085ri")]
    [InlineData("Ki\u00ADri")]
    [InlineData("Ki\u200Dri")]
    [InlineData("Ki\u202Dri")]
    [InlineData("Ki\u2067ri")]
    [InlineData("Ki\uFEFFri")]
    [InlineData("Ki\u2028ri")]
    [InlineData("Ki\u2029ri")]
    [InlineData("   ")]
    [InlineData("\u3000 ")]
    [InlineData("\u0301Kiri")]
    public void Invalid_names_are_refused_with_a_reason(string? name)
    {
        Assert.False(RankingValidation.TryNormalizeName(name, out _, out var error));
        Assert.NotEmpty(error);
        Assert.Equal(RankingErrorKind.Invalid, Assert.Throws<RankingException>(() => RankingValidation.NormalizeName(name)).Kind);
    }

    [Fact]
    public void Unpaired_surrogates_are_refused()
    {
        // Attribute arguments are stored as UTF-8, which cannot hold half a surrogate pair, so
        // these names are built at run time.
        foreach (var name in new[] { "Ki" + '\uD800' + "ri", "Ki" + '\uDC00', '\uDBFF'.ToString() })
            Assert.False(RankingValidation.TryNormalizeName(name, out _, out _));
    }

    [Fact]
    public void Sixteen_text_elements_pass_even_when_they_are_longer_in_code_units_but_not_without_bound()
    {
        // Sixteen letters with one combining mark each: 32 code units, 16 text elements, and no NFC composition.
        var marked = string.Concat(Enumerable.Repeat("q\u0307", 16));
        Assert.True(RankingValidation.TryNormalizeName(marked, out _, out _));

        // Sixteen text elements, but one of them drags along dozens of marks.
        var stacked = "q" + new string('\u0307', 80) + new string('a', 15);
        // 1 + 80 + 15 makes 96 code units, against the 32 accepted above.
        Assert.False(RankingValidation.TryNormalizeName(stacked, out _, out _));
    }

    [Theory]
    [InlineData(0, 1000, true)]
    [InlineData(1000, 1000, true)]
    [InlineData(1001, 1000, false)]
    [InlineData(-1, 1000, false)]
    [InlineData(int.MinValue, 1000, false)]
    [InlineData(51, 50, false)]
    public void Scores_run_from_zero_to_the_cap(int score, int cap, bool valid)
    {
        // The cap comes from the limits passed in: 51 fails here under a cap of 50 but would pass
        // under 1000.
        var limits = new RankingLimits { ScoreCap = cap };

        Assert.Equal(valid, RankingValidation.IsValidScore(score, limits));
        if (!valid)
            Assert.Equal(RankingErrorKind.Invalid, Assert.Throws<RankingException>(() => RankingValidation.ValidateScore(score, limits)).Kind);
    }

    [Theory]
    [InlineData("HiScore_Easy", true)]
    [InlineData("HiScore_Normal", true)]
    [InlineData("HiScore_Hard", true)]
    [InlineData("HiScore_Extra", true)]
    [InlineData("HiScore_easy", false)]
    [InlineData("HiScore_Easy ", false)]
    [InlineData("_User", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void Only_the_four_ranking_classes_are_known(string? className, bool known)
    {
        // The match is exact, so another case or a trailing space makes a name unknown.
        Assert.Equal(known, RankingClasses.IsKnown(className));
        if (!known)
            Assert.Equal(RankingErrorKind.Invalid, Assert.Throws<RankingException>(() => RankingClasses.Validate(className)).Kind);
    }

    [Fact]
    public void Levels_map_to_their_classes_in_order()
    {
        Assert.Equal(RankingClasses.All, Enumerable.Range(0, 4).Select(RankingClasses.ForLevel));
        // The comparison above would hold for any order that All and ForLevel share, so the
        // literal names fix the order itself.
        Assert.Equal(["HiScore_Easy", "HiScore_Normal", "HiScore_Hard", "HiScore_Extra"], RankingClasses.All);
        Assert.Null(RankingClasses.ForLevel(4));
        Assert.Null(RankingClasses.ForLevel(-1));
    }
}
