/*
 * Pins down when correct answers come too fast for a person, by the quickest single tap and by the
 * median, and that both limits can be set.
 */
using Kestrano.Verification;

namespace Kestrano.RankingServer.Tests;

public sealed class HumanFloorTests
{
    /// <summary>
    /// Times are in seconds, reasons in milliseconds. 130, 300 and 400 pass the default floors of
    /// 120 and 250; four values take the median from the middle pair.
    /// </summary>
    [Theory]
    [InlineData(new float[0], null)]
    [InlineData(new[] { 0.13f, 0.30f, 0.40f }, null)]
    [InlineData(new[] { 0.90f, 0.11f, 1.00f }, "correct answer 2 came 110 ms after its tiles appeared, under the human floor of 120 ms")]
    [InlineData(new[] { 0.20f, 0.20f, 0.90f }, "the correct answers' median time is 200 ms, under the human floor of 250 ms")]
    [InlineData(new[] { 0.20f, 0.24f, 0.24f, 0.90f }, "the correct answers' median time is 240 ms, under the human floor of 250 ms")]
    public void Correct_taps_faster_than_a_person_taps_are_refused_with_the_reason(float[] seconds, string? reason)
    {
        Assert.Equal(reason, HumanFloor.Check(seconds, new VerificationOptions()));
    }

    [Fact]
    public void The_floors_are_settings()
    {
        var lenient = new VerificationOptions { MinTapMilliseconds = 50, MinMedianTapMilliseconds = 100 };
        // 110 ms clears the lowered floor of 50, while 40 ms does not.
        Assert.Null(HumanFloor.Check([0.11f, 0.20f, 0.20f], lenient));
        Assert.NotNull(HumanFloor.Check([0.04f, 0.20f, 0.20f], lenient));
    }
}
