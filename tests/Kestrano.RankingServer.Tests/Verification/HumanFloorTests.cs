using Kestrano.Verification;

namespace Kestrano.RankingServer.Tests;

public sealed class HumanFloorTests
{
    [Theory]
    [InlineData(new float[0], null)]
    [InlineData(new[] { 0.13f, 0.30f, 0.40f }, null)]
    [InlineData(new[] { 0.90f, 0.11f, 1.00f }, "correct answer 2 came 110 ms after its tiles appeared, under the human floor of 120 ms")]
    [InlineData(new[] { 0.20f, 0.20f, 0.90f }, "the correct answers' median time is 200 ms, under the human floor of 300 ms")]
    [InlineData(new[] { 0.20f, 0.24f, 0.24f, 0.90f }, "the correct answers' median time is 240 ms, under the human floor of 300 ms")]
    public void Correct_taps_faster_than_a_person_taps_are_refused_with_the_reason(float[] seconds, string? reason)
    {
        Assert.Equal(reason, HumanFloor.Check(seconds, new VerificationOptions()));
    }

    public static TheoryData<int[], int, string?> Shapes() => new()
    {
        // Frames (1/60 s) of each correct answer, the level, and the reason it is not a person's.
        { Enumerable.Repeat(30, 12).ToArray(), 0, "12 of the 12 correct answers came after one of 1 delays (500 ms)" },
        { Enumerable.Range(0, 15).Select(i => 24 + 9 * (i % 3)).ToArray(), 0, "15 of the 15 correct answers came after one of 3 delays" },
        { Enumerable.Range(0, 16).Select(i => 24 + i / 2).ToArray(), 0, "the middle half of the correct answers' times spans 58 ms" },
        { Enumerable.Range(0, 16).Select(i => 24 + 3 * i).ToArray(), 0, null },
        { Enumerable.Range(0, 11).Select(_ => 30).ToArray(), 0, null },
        // The floors rise with the digits to read: a median of 308 ms is a person's at level 0, not at level 3.
        { Enumerable.Range(0, 16).Select(i => 11 + i).ToArray(), 0, null },
        { Enumerable.Range(0, 16).Select(i => 11 + i).ToArray(), 3, "median time is 308 ms, under the human floor of 375 ms" },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void A_run_of_too_few_delays_or_too_narrow_a_spread_is_not_a_persons(int[] frames, int level, string? reason)
    {
        var found = HumanModel.Check(frames.Select(f => f / 60f).ToArray(), level, new VerificationOptions());
        if (reason is null) Assert.Null(found);
        else Assert.Contains(reason, found);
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

/// <summary>A replay is judged as it plays: the playback stops at its first fault instead of after the whole game.</summary>
public sealed class FirstFaultTests
{
    [Fact]
    public void A_replay_whose_first_correct_tap_is_under_the_floor_stops_there()
    {
        var (replay, score) = Kestrano.Testing.ChallengePlayer.Play(level: 0, seed: 3, thinkMin: 0.05, thinkMax: 0.06);
        Assert.True(score > 20, $"the quick challenge scored only {score}");

        var judged = Kestrano.Game.ReplayPlayback.Check(replay, long.MaxValue, 0.12);

        Assert.StartsWith("correct answer 1 came ", judged.Fault);
        Assert.EndsWith("under the human floor of 120 ms", judged.Fault);
        Assert.Single(judged.CorrectTapSeconds);
        // Without the floor the same replay plays to its end.
        var whole = Kestrano.Game.ReplayPlayback.Check(replay, long.MaxValue);
        Assert.Equal((score, (string?)null), (whole.Score, whole.Fault));
    }
}
