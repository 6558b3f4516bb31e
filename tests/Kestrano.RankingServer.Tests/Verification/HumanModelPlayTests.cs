using Kestrano.Testing;
using Kestrano.Verification;

namespace Kestrano.RankingServer.Tests;

/// <summary>
/// The human model against players of the game's own code, headless, on many courses: people of a steady and of a
/// quick pace are sealed, programs that tap at fixed delays or on a steady beat are not. The seeds are
/// <c>KESTRANO_HUMAN_SEEDS</c> (default 8; the README's figures come from 200).
/// </summary>
public sealed class HumanModelPlayTests
{
    private static int Seeds => int.TryParse(Environment.GetEnvironmentVariable("KESTRANO_HUMAN_SEEDS"), out var n) && n > 0 ? n : 8;

    /// <summary>Each player: how long it takes from the tiles being out to its tap, drawn per answer.</summary>
    private static Func<Random, double> Player(string name) => name switch
    {
        "steady person" => r => 0.8 + 0.8 * r.NextDouble(),
        // Ex-Gaussian: a normal part (mu 330 ms, sigma 50 ms) and an exponential tail (tau 120 ms), mean 450 ms.
        "quick person" => r => ExGaussian(r, 0.33, 0.05, 0.12),
        "fixed delays near the floor" => FixedDelays(0.133, 0.250),
        "fixed delays above the floors" => FixedDelays(0.30, 0.36, 0.42),
        "steady beat" => _ => 0.7,
        // The best program found against the model: as fast as the floors let it, spread as wide as people's.
        "floor-hugging program" => r => 0.20 - 0.16 * Math.Log(1 - r.NextDouble()),
        _ => throw new ArgumentOutOfRangeException(nameof(name)),
    };

    internal static double ExGaussian(Random r, double mu, double sigma, double tau)
    {
        double u1 = 1.0 - r.NextDouble(), u2 = r.NextDouble();
        double normal = Math.Sqrt(-2.0 * Math.Log(u1)) * Math.Cos(2 * Math.PI * u2);
        return Math.Max(0, mu + sigma * normal - tau * Math.Log(1.0 - r.NextDouble()));
    }

    private static Func<Random, double> FixedDelays(params double[] delays)
    {
        int next = 0;
        return _ => delays[next++ % delays.Length];
    }

    /// <summary>Plays the player on every seed and verifies each challenge: the refusals, and the best score sealed.</summary>
    private static async Task<(List<string> Refusals, int BestSealed)> PlayAllAsync(string player, int level)
    {
        using var verifier = new ReplayVerifier(new VerificationOptions { Workers = 2 });
        var refusals = new List<string>();
        int best = 0;
        var scores = new List<int>();
        for (int seed = 1; seed <= Seeds; seed++)
        {
            var think = Player(player);
            var (replay, score) = ChallengePlayer.Play(level, seed, think, (player.Length, player[0]), course: null);
            scores.Add(score);
            var verdict = await verifier.VerifyAsync(replay, Ranking.RankingClasses.ForLevel(level)!, score);
            if (verdict.Accepted) best = Math.Max(best, score);
            else refusals.Add($"seed {seed}, score {score}: {verdict.Reason}");
        }
        var summary = $"{player}, level {level}: {Seeds - refusals.Count} of {Seeds} sealed, scores {scores.Min()}-{scores.Max()}, best sealed {best}";
        TestContext.Current.SendDiagnosticMessage(summary);
        // The figures of the README come from a run with a report file named here.
        if (Environment.GetEnvironmentVariable("KESTRANO_HUMAN_REPORT") is { Length: > 0 } report)
            File.AppendAllLines(report, [summary]);
        return (refusals, best);
    }

    [Theory]
    [InlineData("steady person", 0)]
    [InlineData("steady person", 3)]
    [InlineData("quick person", 0)]
    [InlineData("quick person", 3)]
    public async Task People_are_sealed(string player, int level)
    {
        var (refusals, _) = await PlayAllAsync(player, level);
        Assert.True(refusals.Count <= Math.Max(1, Seeds / 200), string.Join("\n", refusals));
    }

    [Theory]
    [InlineData("fixed delays near the floor", 0)]
    [InlineData("fixed delays near the floor", 3)]
    [InlineData("fixed delays above the floors", 0)]
    [InlineData("steady beat", 0)]
    public async Task Programs_that_tap_on_fixed_delays_are_not_sealed(string player, int level)
    {
        var (refusals, _) = await PlayAllAsync(player, level);
        Assert.Equal(Seeds, refusals.Count);
    }

    /// <summary>What the best program found reaches with the seal: a little above a quick person (103 to 117), far below the 203 of no model.</summary>
    [Theory]
    [InlineData(0, 150)]
    [InlineData(3, 0)]
    public async Task The_best_program_found_is_sealed_no_higher_than(int level, int most)
    {
        var (_, best) = await PlayAllAsync("floor-hugging program", level);
        Assert.InRange(best, 0, most);
    }
}
