/*
 * Checks the player name rule from three sides: finished names through Check, texts still being
 * typed through MayBeTyped, and single code points through IgnorableCodePoints.Contains. Refused
 * names are also passed to TryNormalize, and their reason to Describe, so the entry points are
 * kept in agreement. The cases share no state and can run in any order.
 */
namespace Kestrano.Names.Tests;

public sealed class PlayerNameRuleTests
{
    [Theory]
    [InlineData("Kiri", "Kiri")]
    [InlineData(" Kiri ", " Kiri ")]
    [InlineData("Cafe\u0301", "Caf\u00e9")]
    [InlineData("\u3042 \u3044", "\u3042 \u3044")]
    [InlineData("\u2764", "\u2764")]
    public void Usable_names_come_back_in_NFC(string name, string expected)
    {
        Assert.Equal(NameProblem.None, PlayerNameRule.Check(name, out var normalized));
        Assert.Equal(expected, normalized);
    }

    /// <summary>
    /// The reason matters as much as the refusal. U+3164 draws nothing yet counts as an invalid
    /// character, while U+2800 and wide spaces make a name blank. A lone U+20DD is a mark with
    /// nothing before it, and the last name has 17 letters.
    /// </summary>
    [Theory]
    [InlineData("", NameProblem.Empty)]
    [InlineData("al\u034Fice", NameProblem.InvalidCharacter)]
    [InlineData("Kiri\uFE0F", NameProblem.InvalidCharacter)]
    [InlineData("Ki\uFE00ri", NameProblem.InvalidCharacter)]
    [InlineData("Ki\u180Bri", NameProblem.InvalidCharacter)]
    [InlineData("Ki\u180Fri", NameProblem.InvalidCharacter)]
    [InlineData("Ki\u17B4ri", NameProblem.InvalidCharacter)]
    [InlineData("Ki\u17B5ri", NameProblem.InvalidCharacter)]
    [InlineData("\u115FKiri", NameProblem.InvalidCharacter)]
    [InlineData("Ki\u1160ri", NameProblem.InvalidCharacter)]
    [InlineData("\u3164\u3164", NameProblem.InvalidCharacter)]
    [InlineData("Ki\uFFA0ri", NameProblem.InvalidCharacter)]
    [InlineData("Ki\U000E0041ri", NameProblem.InvalidCharacter)]
    [InlineData("Ki\u200Bri", NameProblem.InvalidCharacter)]
    [InlineData("Ki\u202Eri", NameProblem.InvalidCharacter)]
    [InlineData("   ", NameProblem.Blank)]
    [InlineData("\u2800\u2800", NameProblem.Blank)]
    [InlineData("\u3000 \u2003", NameProblem.Blank)]
    [InlineData("\u0301Kiri", NameProblem.StartsWithMark)]
    [InlineData("\u20DD", NameProblem.StartsWithMark)]
    [InlineData("abcdefghijklmnopq", NameProblem.TooLong)]
    public void Names_that_hide_or_lack_characters_are_refused_for_their_reason(string name, NameProblem problem)
    {
        Assert.Equal(problem, PlayerNameRule.Check(name, out var normalized));
        // A refused name comes back as the empty string, not as a partly normalized text.
        Assert.Equal("", normalized);
        Assert.False(PlayerNameRule.TryNormalize(name, out _));
        Assert.NotEmpty(PlayerNameRule.Describe(problem));
    }

    /// <summary>
    /// Blank texts pass here though Check refuses them, because letters may still follow. A leading
    /// mark, an invalid character or a 17th letter stays wrong whatever is typed next.
    /// </summary>
    [Theory]
    [InlineData("", true)]
    [InlineData("  ", true)]
    [InlineData("e\u0301", true)]
    [InlineData("\u2800", true)]
    [InlineData("\u0301", false)]
    [InlineData("a\u200D", false)]
    [InlineData("a\u034F", false)]
    [InlineData("abcdefghijklmnopq", false)]
    public void While_typing_a_text_passes_when_a_name_could_still_grow_from_it(string text, bool passes)
    {
        Assert.Equal(passes, PlayerNameRule.MayBeTyped(text));
    }

    [Fact]
    public void Only_the_listed_ranges_are_ignorable()
    {
        // The edges of a few ranges, and the characters beside them.
        Assert.True(IgnorableCodePoints.Contains(0x00AD));
        // One below the soft hyphen. A bound that is off by one would also take in U+1810, a
        // Mongolian digit.
        Assert.False(IgnorableCodePoints.Contains(0x00AC));
        Assert.True(IgnorableCodePoints.Contains(0x180F));
        Assert.False(IgnorableCodePoints.Contains(0x1810));
        Assert.True(IgnorableCodePoints.Contains(0xE0FFF));
        Assert.False(IgnorableCodePoints.Contains(0xE1000));
        Assert.False(IgnorableCodePoints.Contains('a'));
    }
}
