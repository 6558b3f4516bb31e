using Kestrano.Game.Stats;

namespace Kestrano.Bench.Stats;

/// <summary>
/// A made-up player for the statistics: a thousand games over three months, training and challenges at all levels,
/// some values read slower and missed more than others, everything a little faster as the weeks go by.
/// </summary>
public static class SimulatedPlayer
{
    public static StatsHistory Games(int games, int answers, DateOnly lastDay, int seed = 21)
    {
        var random = new Random(seed);
        var answerRows = new List<AnswerRecord>(answers);
        var gameRows = new List<GameRecord>(games);
        const int Days = 90;
        // Challenges score as a real player's would (twenty to fifty); trainings take the rest of the answers.
        int ChallengeScore(int g) => 18 + (g * 7 + g / 13) % 4 * 4 + g * 20 / games + g % 7;
        int challenges = 0, challengeAnswers = 0;
        for (int g = 0; g < games; g++)
            if (g % 5 < 2) { challenges++; challengeAnswers += ChallengeScore(g); }
        int perTraining = Math.Max(1, (answers - challengeAnswers) / Math.Max(1, games - challenges));
        var start = new DateTimeOffset(lastDay.AddDays(-Days + 1).ToDateTime(TimeOnly.MinValue), TimeSpan.Zero);
        for (int g = 0; g < games; g++)
        {
            int dayIndex = g * Days / games;
            var day = lastDay.AddDays(dayIndex - Days + 1);
            long at = (start + TimeSpan.FromDays(dayIndex) + TimeSpan.FromMinutes(9 * 60 + g % 40 * 17)).ToUnixTimeMilliseconds();
            int level = (g * 7 + g / 13) % 4;
            bool challenge = g % 5 < 2;
            double practice = 1.0 - 0.35 * dayIndex / Days;
            string id = $"sim{g:D4}";
            int n = g == games - 1 ? answers - answerRows.Count
                : Math.Min(challenge ? ChallengeScore(g) : perTraining + random.Next(-perTraining / 3, perTraining / 3 + 1), answers - answerRows.Count);
            n = Math.Max(n, 0);
            var (low, high) = StatsBook.Range(level);
            int previous = 0, combo = 0;
            long played = 0;
            for (int k = 0; k < n; k++)
            {
                int value;
                do value = random.Next(low, high); while (value == previous);
                previous = value;
                // More ones and a higher place read slower; a few values are the player's own trouble.
                double hard = 1 + 0.12 * int.PopCount(value) + (value % 9 == 4 ? 0.6 : 0);
                int ms = (int)(650 * hard * practice * Math.Exp(0.25 * Normal(random)) + 80 * level);
                int wrong = random.NextDouble() < 0.04 * hard * hard ? 1 + random.Next(2) : 0;
                combo = challenge && wrong == 0 && ms < 2200 ? combo + 1 : 0;
                played += ms + 600;
                answerRows.Add(new AnswerRecord(id, level, value, ms, wrong, combo, at - (n - k) * 1500L, day));
            }
            gameRows.Add(new GameRecord(id, challenge, level, n, challenge ? 61_000 : played, at, day, Finished: g % 50 != 49));
        }
        return new StatsHistory(answerRows, [], gameRows);
    }

    private static double Normal(Random random) =>
        Math.Sqrt(-2 * Math.Log(1 - random.NextDouble())) * Math.Cos(2 * Math.PI * random.NextDouble());
}
