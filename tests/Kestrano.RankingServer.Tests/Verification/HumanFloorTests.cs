using Kestrano.Verification;

namespace Kestrano.RankingServer.Tests;

public sealed class HumanFloorTests
{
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

        // A copy of the game of its own: the game's state is process-wide, and other tests play at the same time.
        var game = new IsolatedGame();
        var judged = game.Check(replay, long.MaxValue, 0.12);

        Assert.StartsWith("correct answer 1 came ", judged.Fault);
        Assert.EndsWith("under the human floor of 120 ms", judged.Fault);
        Assert.Single(judged.CorrectTapSeconds);
        // Without the floor the same replay plays to its end.
        var whole = game.Check(replay, long.MaxValue);
        Assert.Equal((score, (string?)null), (whole.Score, whole.Fault));
    }
}
