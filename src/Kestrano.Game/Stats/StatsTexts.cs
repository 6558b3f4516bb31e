/*
 * Holds the statistics screen's wording in one language, fixed by the flag given to the
 * constructor. StatsScreen creates one from the platform's language when it first opens and hands
 * it on to the history view. Plain captions are picked on each read, while the methods first turn
 * milliseconds and shares into display units and then place them in a sentence. Nothing changes
 * after construction, so another language needs a new instance.
 */
using System.Globalization;

namespace Kestrano.Game.Stats;

/// <summary>The statistics screen's own texts, in Japanese and in English.</summary>
public sealed class StatsTexts
{
    private static readonly CultureInfo Invariant = CultureInfo.InvariantCulture;

    public StatsTexts(bool japanese) => Japanese = japanese;

    public bool Japanese { get; }

    public string Loading => Japanese ? "よみこみちゅう…" : "Loading…";

    public string Empty => Japanese
        ? "ここには、すうじ ひとつずつの よむ はやさと まちがい、チャレンジの スコア、まいにちの トレーニング じかんが ならびます。\n\nトレーニングか チャレンジを あそぶと、こたえる たびに きろくされます。"
        : "Here you will see how fast you read each value and where you slip, your challenge scores and your training time per day.\n\nPlay a training or a challenge game: every answer is kept from then on.";

    public string Hint => Japanese ? "ますを おすと くわしく みられます" : "Press a cell for its details";

    public string NoAnswersAtLevel => Japanese ? "この レベルは まだ こたえが ありません" : "No answers at this level yet";

    public string Fast => Japanese ? "はやい" : "fast";
    public string Slow => Japanese ? "おそい" : "slow";
    public string OftenMissed => Japanese ? "まちがい おおめ" : "often missed";
    public string NotYet => Japanese ? "まだ" : "not yet";

    public string ChallengeHeading(int games) => Japanese
        ? $"チャレンジの スコア（さいきん {games}かい）"
        : $"Challenge scores (last {games})";

    public string HighScore(int score) => Japanese ? $"ハイスコア {score}" : $"High score {score}";

    public string NoChallenge => Japanese ? "まだ チャレンジが ありません" : "No challenge yet";

    public string TrainingHeading(int days) => Japanese ? $"トレーニング じかん（さいきん {days}にち）" : $"Training time (last {days} days)";

    /// <summary>The longest day's training in minutes, with a tenth below ten minutes so that short days still read.</summary>
    public string MostTraining(long ms)
    {
        double minutes = ms / 60_000.0;
        string amount = minutes.ToString(minutes < 10 ? "0.#" : "0", Invariant);
        // Anything under 0.05 minutes rounds to "0": 2,000 ms is 0.033 and would show as no
        // training, so it reads 0.1 instead.
        if (amount == "0") amount = "0.1";
        return Japanese ? $"いちばん ながい ひ {amount}ふん" : $"Longest day {amount} min";
    }

    public string NoTraining => Japanese ? "まだ トレーニングが ありません" : "No training yet";

    public string Seconds(int ms) => (ms / 1000.0).ToString("0.00", Invariant) + (Japanese ? "びょう" : " s");

    /// <summary>One line about a value: attempts, median time and first-time accuracy.</summary>
    public string Detail(int attempts, int medianMs, double accuracy)
    {
        // Accuracy comes as a share from 0 to 1. Rounding to whole percent can hide a rare miss:
        // 299 of 300 gives 99.67 and shows 100%.
        string percent = Math.Round(accuracy * 100).ToString(Invariant);
        string count = attempts.ToString("N0", Invariant);
        return Japanese
            ? $"{count}かい　まんなか {Seconds(medianMs)}　いっぱつ せいかい {percent}%"
            : $"{count} answers, median {Seconds(medianMs)}, {percent}% right first time";
    }

    /// <summary>How the latest answers compare with the ones before them; a change under 50 ms is no change.</summary>
    public string Trend(int? trendMs)
    {
        // Null comes from ValueStats.TrendMs while it holds fewer than eight recent times.
        if (trendMs is not { } t) return Japanese ? "けいこう: こたえが ふえると でます" : "Trend: shows after a few more answers";
        if (Math.Abs(t) < 50) return Japanese ? "けいこう: かわらない" : "Trend: steady";
        // The sign is dropped here because the wording below carries it: −120 becomes "0.12" and
        // reads as faster by 0.12 s.
        string amount = (Math.Abs(t) / 1000.0).ToString("0.00", Invariant);
        return t < 0
            ? (Japanese ? $"けいこう: はやく なった（−{amount}びょう）" : $"Trend: faster by {amount} s")
            : (Japanese ? $"けいこう: おそく なった（+{amount}びょう）" : $"Trend: slower by {amount} s");
    }
}
