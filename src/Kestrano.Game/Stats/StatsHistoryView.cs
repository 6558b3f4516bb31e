using System.Globalization;
using System.Numerics;
using Kestrano.Runtime;

namespace Kestrano.Game.Stats;

/// <summary>
/// The two history plots under the grid: the latest challenge scores of the level as bars with the high score as a
/// line across them, and the minutes of training of each of the last days.
/// </summary>
public sealed class StatsHistoryView
{
    public const int TrainingDays = 14;

    /// <summary>Size of each plot's drawing area, canvas pixels; bars stand on its bottom edge.</summary>
    public static readonly Vector2 Area = new(440f, 180f);

    public required ImageWidget[] ScoreBars { get; init; }
    public required ImageWidget HighScoreLine { get; init; }
    public required Label HighScoreText { get; init; }
    public required Label ChallengeHeading { get; init; }
    public required Label ChallengeEmpty { get; init; }
    public required ImageWidget[] DayBars { get; init; }
    public required Label TrainingHeading { get; init; }
    public required Label TrainingEmpty { get; init; }

    /// <summary>The minutes of the longest day, so that the bars can be read against it.</summary>
    public required Label MostTrainingText { get; init; }
    public required Label FirstDay { get; init; }
    public required Label LastDay { get; init; }

    public void Show(StatsBook book, int level, int recordHighScore, DateOnly today, StatsTexts texts)
    {
        ShowChallenges(book, level, recordHighScore, texts);
        ShowTraining(book, today, texts);
    }

    private void ShowChallenges(StatsBook book, int level, int recordHighScore, StatsTexts texts)
    {
        var games = book.Challenges(level);
        int best = Math.Max(book.BestChallenge(level), recordHighScore);
        ChallengeHeading.Text = texts.ChallengeHeading(games.Count);
        ChallengeEmpty.Text = texts.NoChallenge;
        ChallengeEmpty.SceneObject.SetActive(games.Count == 0);
        HighScoreText.Text = texts.HighScore(best);
        float pitch = Area.X / ScoreBars.Length;
        int first = ScoreBars.Length - games.Count;
        for (int k = 0; k < ScoreBars.Length; k++)
        {
            var bar = ScoreBars[k];
            int g = k - first;
            if (g < 0) { bar.SceneObject.SetActive(false); continue; }
            bar.SceneObject.SetActive(true);
            float h = best == 0 ? 4f : Math.Max(4f, Area.Y * games[g].Count / best);
            Place(bar, -Area.X / 2 + pitch * (k + 0.5f), h, pitch - 4f);
        }
        HighScoreLine.SceneObject.SetActive(best > 0);
        var line = HighScoreLine.SceneObject;
        line.Transform.LocalPosition = new Vector3(0f, -Area.Y / 2 + Area.Y, 0f);
        line.Size = new Vector2(Area.X + 16f, 4f);
        HighScoreText.SceneObject.SetActive(best > 0);
    }

    private void ShowTraining(StatsBook book, DateOnly today, StatsTexts texts)
    {
        TrainingHeading.Text = texts.TrainingHeading(TrainingDays);
        long most = 0;
        for (int k = 0; k < TrainingDays; k++) most = Math.Max(most, book.TrainingMs(today.AddDays(k - TrainingDays + 1)));
        TrainingEmpty.Text = texts.NoTraining;
        TrainingEmpty.SceneObject.SetActive(most == 0);
        MostTrainingText.SceneObject.SetActive(most > 0);
        if (most > 0) MostTrainingText.Text = texts.MostTraining(most);
        // A minute at least on the scale, so that a few seconds do not fill the plot.
        double scale = Math.Max(most, 60_000);
        float pitch = Area.X / TrainingDays;
        for (int k = 0; k < TrainingDays; k++)
        {
            long ms = book.TrainingMs(today.AddDays(k - TrainingDays + 1));
            var bar = DayBars[k];
            bar.SceneObject.SetActive(ms > 0);
            if (ms > 0) Place(bar, -Area.X / 2 + pitch * (k + 0.5f), Math.Max(4f, (float)(Area.Y * ms / scale)), pitch - 8f);
        }
        FirstDay.Text = today.AddDays(1 - TrainingDays).ToString("M/d", CultureInfo.InvariantCulture);
        LastDay.Text = today.ToString("M/d", CultureInfo.InvariantCulture);
    }

    private static void Place(ImageWidget bar, float x, float height, float width)
    {
        var o = bar.SceneObject;
        o.Size = new Vector2(width, height);
        o.Transform.LocalPosition = new Vector3(x, -Area.Y / 2 + height / 2, 0f);
    }
}
