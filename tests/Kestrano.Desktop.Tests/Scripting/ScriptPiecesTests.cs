/*
 * Checks the parts of the script language without starting a game: conditions, tokens, parsed
 * lines and the text form of scales. As they touch no game state, these tests stay outside the
 * game process collection.
 */
using System.Numerics;
using Kestrano.Desktop.Scripting;

namespace Kestrano.Desktop.Tests.Scripting;

public class ScriptPiecesTests
{
    /// <summary>
    /// Numbers are tried first: as text, "10" would sort before "9". Text equality ignores case, a
    /// null reading equals the word null, and =~ searches anywhere in the text unless the pattern
    /// is anchored.
    /// </summary>
    [Theory]
    [InlineData("3", "==", "3.0", true)]
    [InlineData("10", ">", "9", true)]       // numbers, not text
    [InlineData("10", "<", "9", false)]
    [InlineData("60.99", ">=", "60.99", true)]
    [InlineData("abc", "!=", "abd", true)]
    [InlineData("true", "==", "True", true)]
    [InlineData(null, "==", "null", true)]
    [InlineData("LEVEL：Hard", "=~", "Hard$", true)]
    [InlineData("LEVEL：Hard", "=~", "^Hard", false)]
    public void Conditions_compare_numbers_as_numbers_and_the_rest_as_text(string? actual, string op, string value, bool holds)
    {
        Assert.True(ScriptCondition.TryParseOp(op, out var parsed));
        Assert.Equal(holds, new ScriptCondition("state", parsed, value).Holds(actual));
    }

    [Fact]
    public void Quoted_values_keep_spaces_escapes_and_hashes_and_a_hash_word_starts_a_comment()
    {
        // The hash inside the quotes belongs to the value, while the one that starts a word ends
        // the split. The out value is the index of that second hash, so the space before it is
        // still counted.
        var tokens = ScriptTokenizer.Split("expect text:Information == \"a # b\\n\\\"c\\\"\" # why", 1, out int end);

        Assert.Equal(["expect", "text:Information", "==", "a # b\n\"c\""], tokens.Select(t => t.Text));
        Assert.Equal("expect text:Information == \"a # b\\n\\\"c\\\"\" ".Length, end);
    }

    [Fact]
    public void Type_takes_the_rest_of_its_line_and_until_an_optional_time()
    {
        // The spaces around the text and the comment are dropped, but the one between the two
        // names stays, without any quotes.
        var type = ScriptParser.ParseLine("type  Taro Yamada  # the name", 4)!;
        var until = ScriptParser.ParseLine("until GameMg.Move == true 2.5", 5)!;
        var untilDefault = ScriptParser.ParseLine("until state == Playing", 6)!;

        Assert.Equal("Taro Yamada", type.Text);
        Assert.Equal(2.5, until.Seconds);
        Assert.Equal(ScriptParser.DefaultUntilSeconds, untilDefault.Seconds);
        Assert.Null(ScriptParser.ParseLine("   # only a comment", 7));
    }

    /// <summary>
    /// Values are rounded to three decimals and lose their trailing zeros. The tiny negative must
    /// read as "0" and not "-0", or comparisons with "0" in scripts would fail.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 0f, "1,1,0")]
    [InlineData(0.5f, 0.5f, 1f, "0.5,0.5,1")]
    [InlineData(0.33333f, 1.0004f, -0.0001f, "0.333,1,0")]
    [InlineData(-1f, 2.25f, 10f, "-1,2.25,10")]
    public void Scales_read_as_three_rounded_numbers(float x, float y, float z, string text) =>
        Assert.Equal(text, StateReader.FormatScale(new Vector3(x, y, z)));
}
