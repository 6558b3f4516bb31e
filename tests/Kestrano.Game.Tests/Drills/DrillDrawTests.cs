/*
 * Checks the random side of the drills (DrillDraw for the questions, DrillChoices for the six
 * tiles) and the key strings that DrillSetting reads. The random parts run many times from seeds
 * computed from the row's own data, so a failing row fails again in the same way. Results are
 * gathered in sets, which show both that nothing leaves the allowed range and that the range is
 * used up. The limits come from TwosComplement, which DrillValueTests checks against plain
 * numbers.
 */
using Kestrano.Game.Drills;
using Kestrano.Runtime;

namespace Kestrano.Game.Tests.Drills;

public class DrillDrawTests
{
    [Theory]
    [InlineData("read-3-3-bin-u-0")]
    [InlineData("read-3-3-bin-s-0")]
    [InlineData("read-4-4-nib-u-30")]
    [InlineData("read-8-8-hex-s-60")]
    [InlineData("write-8-8-bin-s-120")]
    [InlineData("read-16-16-hex-u-0")]
    [InlineData("read-16-16-nib-s-0")]
    [InlineData("write-4-6-bin-u-0")]
    [InlineData("read-3-5-hex-s-0")]
    public void Every_value_lies_in_its_widths_range_none_comes_twice_in_a_row_and_the_range_is_reached_at_both_ends(string key)
    {
        var setting = DrillSetting.Parse(key)!;
        var draw = new DrillDraw(setting, new SeededRandom(setting.Key.Length * 31 + setting.MaxWidth));
        var seenWidths = new HashSet<int>();
        var seenByWidth = new Dictionary<int, HashSet<int>>();
        int? previous = null;
        // A width of 16 has 65,536 values, so 300,000 even draws give each about 4.6 turns; 20,000
        // draws over the 256 values of 8 bits give about 78. Lowering either count can leave an
        // end of the range undrawn and fail the checks after the loop.
        int n = setting.MaxWidth > 8 ? 300_000 : 20_000;
        for (int k = 0; k < n; k++)
        {
            var v = draw.Next();
            Assert.InRange(v.Width, setting.MinWidth, setting.MaxWidth);
            Assert.Equal(setting.Signed, v.Signed);
            Assert.InRange(v.Value, TwosComplement.Min(v.Width, v.Signed), TwosComplement.Max(v.Width, v.Signed));
            // Only the number is compared, not its width: with widths 4 to 6, a 3 in four bits may
            // not be followed by a 3 in five bits. The null start lets the first draw pass.
            Assert.NotEqual(previous, v.Value);
            previous = v.Value;
            seenWidths.Add(v.Width);
            if (!seenByWidth.TryGetValue(v.Width, out var set)) seenByWidth[v.Width] = set = new HashSet<int>();
            set.Add(v.Value);
        }
        Assert.Equal(Enumerable.Range(setting.MinWidth, setting.MaxWidth - setting.MinWidth + 1), seenWidths.Order());
        foreach (var (width, seen) in seenByWidth)
        {
            Assert.Contains(TwosComplement.Min(width, setting.Signed), seen);
            Assert.Contains(TwosComplement.Max(width, setting.Signed), seen);
            // Full coverage is asked only up to 8 bits; at 16 bits some values are likely to stay
            // undrawn, so there only the two ends count.
            if (width <= 8) Assert.Equal(TwosComplement.Max(width, setting.Signed) - TwosComplement.Min(width, setting.Signed) + 1, seen.Count);
        }
    }

    [Theory]
    // width, signed, answer: the range's edges, where the window is cut
    [InlineData(3, false, 0)]
    [InlineData(3, false, 7)]
    [InlineData(3, true, -4)]
    [InlineData(3, true, 3)]
    [InlineData(8, true, -128)]
    [InlineData(8, true, 127)]
    [InlineData(8, true, -1)]
    [InlineData(8, false, 100)]
    [InlineData(16, false, 65535)]
    [InlineData(16, true, -32768)]
    public void Near_misses_are_five_distinct_values_within_ten_of_the_answer_and_within_the_range(int width, bool signed, int answer)
    {
        var random = new SeededRandom(answer + 7);
        var seen = new HashSet<int>();
        for (int round = 0; round < 400; round++)
        {
            var choices = DrillChoices.For(new DrillValue(width, signed, answer), random);
            Assert.Equal(6, choices.Length);
            Assert.Equal(answer, choices[0]);
            Assert.Equal(6, choices.Distinct().Count());
            foreach (var c in choices.Skip(1))
            {
                Assert.InRange(c, answer - 10, answer + 9);
                Assert.InRange(c, TwosComplement.Min(width, signed), TwosComplement.Max(width, signed));
                seen.Add(c);
            }
        }
        // The whole cut window comes, so the misses are not always the same few.
        int low = Math.Max(answer - 10, TwosComplement.Min(width, signed)), high = Math.Min(answer + 9, TwosComplement.Max(width, signed));
        // Both limits belong to the window and the answer itself is left out, which gives high -
        // low values: 109 - 90 = 19 for 100 in 8 unsigned bits, 7 - 0 = 7 for 0 in 3 unsigned
        // bits.
        Assert.Equal(high - low, seen.Count);
    }

    [Theory]
    [InlineData("read-8-8-bin-u-0")]
    [InlineData("write-8-8-bin-s-60")]
    [InlineData("read-3-16-hex-s-120")]
    [InlineData("read-4-4-nib-u-30")]
    public void A_setting_keeps_to_its_key(string key) => Assert.Equal(key, DrillSetting.Parse(key)!.Key);

    /// <summary>
    /// Apart from null and the empty text, each row spoils one part of a good key: a width below 3
    /// or above 16, a first width above the second, an unknown word, sign or length, or a part too
    /// many. The "+8" row matters because int.Parse accepts a leading plus by default.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("read-2-8-bin-u-0")]
    [InlineData("read-8-17-bin-u-0")]
    [InlineData("read-9-8-bin-u-0")]
    [InlineData("read-8-8-oct-u-0")]
    [InlineData("read-8-8-bin-u-45")]
    [InlineData("read-8-8-bin-x-0")]
    [InlineData("read-+8-8-bin-u-0")]
    [InlineData("read-8-8-bin-u-0-extra")]
    [InlineData("peek-8-8-bin-u-0")]
    public void A_stored_setting_that_is_not_whole_is_not_read(string? key) => Assert.Null(DrillSetting.Parse(key));
}
