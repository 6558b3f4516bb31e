/*
 * Checks the plain arithmetic under the drills, without randomness, time or a scene. DrillValue
 * ties a number to a width and a sign, TwosComplement gives its limits, DrillFormat writes it out
 * and WriteVerdict compares it with a set of switches. The expected results are written out as
 * literals, which lets the other drill tests use these types to compute their own expectations.
 */
using Kestrano.Game.Drills;

namespace Kestrano.Game.Tests.Drills;

public class DrillValueTests
{
    [Theory]
    // width, value, pattern in binary
    [InlineData(8, -128, "10000000")]
    [InlineData(8, -1, "11111111")]
    [InlineData(8, 0, "00000000")]
    [InlineData(8, 127, "01111111")]
    [InlineData(3, -4, "100")]
    [InlineData(3, 3, "011")]
    [InlineData(16, -32768, "1000000000000000")]
    [InlineData(16, -1, "1111111111111111")]
    [InlineData(16, 32767, "0111111111111111")]
    public void Twos_complement_at_its_edges_shows_and_reads_back(int width, int value, string pattern)
    {
        var v = new DrillValue(width, signed: true, value);
        Assert.Equal(pattern, DrillFormat.Format(v, DrillNotation.Binary));
        // Bits holds the pattern as a number that is not negative: -128 in 8 bits is 128 and -1 is
        // 255. FromBits goes back by taking the top place as negative, 128 - 256 = -128.
        Assert.Equal(value, DrillValue.FromBits(width, true, v.Bits).Value);
        Assert.Equal(Convert.ToInt32(pattern, 2), v.Bits);
    }

    [Theory]
    [InlineData(3, false, 0, 7)]
    [InlineData(3, true, -4, 3)]
    [InlineData(8, false, 0, 255)]
    [InlineData(8, true, -128, 127)]
    [InlineData(16, false, 0, 65535)]
    [InlineData(16, true, -32768, 32767)]
    public void A_width_holds_exactly_its_range(int width, bool signed, int min, int max)
    {
        Assert.Equal(min, TwosComplement.Min(width, signed));
        Assert.Equal(max, TwosComplement.Max(width, signed));
        // The two limits themselves must be accepted; the constructor would throw and fail the
        // test. One step beyond either is refused and not wrapped round.
        _ = new DrillValue(width, signed, min);
        _ = new DrillValue(width, signed, max);
        Assert.Throws<ArgumentOutOfRangeException>(() => new DrillValue(width, signed, min - 1));
        Assert.Throws<ArgumentOutOfRangeException>(() => new DrillValue(width, signed, max + 1));
    }

    /// <summary>
    /// Hex uses one digit for each four places begun, so 6 bits take two, and -1 shows only its six
    /// ones as 0x3F. Nibbles are grouped from the lowest place, which leaves the short group in
    /// front: ten bits read 10 1101 0110.
    /// </summary>
    [Theory]
    [InlineData(8, false, 181, DrillNotation.Hex, "0xB5")]
    [InlineData(8, true, -1, DrillNotation.Hex, "0xFF")]
    [InlineData(8, false, 5, DrillNotation.Hex, "0x05")]
    [InlineData(6, true, -1, DrillNotation.Hex, "0x3F")]
    [InlineData(16, false, 0xBEEF, DrillNotation.Hex, "0xBEEF")]
    [InlineData(16, true, -32768, DrillNotation.Hex, "0x8000")]
    [InlineData(3, false, 5, DrillNotation.Hex, "0x5")]
    [InlineData(8, false, 181, DrillNotation.Nibbles, "1011 0101")]
    [InlineData(10, false, 0x2D6, DrillNotation.Nibbles, "10 1101 0110")]
    [InlineData(4, false, 9, DrillNotation.Nibbles, "1001")]
    [InlineData(16, true, -2, DrillNotation.Nibbles, "1111 1111 1111 1110")]
    [InlineData(5, false, 1, DrillNotation.Binary, "00001")]
    public void Each_notation_shows_every_place_of_the_width(int width, bool signed, int value, DrillNotation notation, string shown) =>
        Assert.Equal(shown, DrillFormat.Format(new DrillValue(width, signed, value), notation));

    /// <summary>
    /// The wrong places are those where pattern and switches differ, lowest first: 1011 0101
    /// against 0011 0111 differs at 1 and 7. For -128 only place 7 is set, so switches all off miss
    /// just that one.
    /// </summary>
    [Theory]
    // asked value, switches set, wrong places
    [InlineData(8, false, 181, 0b1011_0101, new int[0])]
    [InlineData(8, false, 181, 0b1011_0100, new[] { 0 })]
    [InlineData(8, false, 181, 0b0011_0111, new[] { 1, 7 })]
    [InlineData(8, true, -1, 0b1111_1111, new int[0])]
    [InlineData(8, true, -128, 0b0000_0000, new[] { 7 })]
    [InlineData(16, true, -32768, 0b1000_0000_0000_0001, new[] { 0 })]
    public void A_written_value_is_right_only_when_every_switch_matches_and_each_wrong_one_is_named(
        int width, bool signed, int asked, int switches, int[] wrong)
    {
        var verdict = WriteVerdict.Judge(new DrillValue(width, signed, asked), switches);
        Assert.Equal(wrong, verdict.WrongPlaces);
        Assert.Equal(wrong.Length == 0, verdict.Correct);
    }

    /// <summary>
    /// The lower four switches match the 3 that was asked, so only the extra one at place 4 can
    /// cause the exception: it is not cut off silently.
    /// </summary>
    [Fact]
    public void Switches_beyond_the_width_are_refused() =>
        Assert.Throws<ArgumentOutOfRangeException>(() => WriteVerdict.Judge(new DrillValue(4, false, 3), 0b1_0011));
}
