namespace Kestrano.Game.Stats;

/// <summary>
/// How strongly a practice game favours each value of a level: a value the player reads slower than their usual pace,
/// or misses more often, comes more often; one never answered counts as weak. No value falls below a floor, so every
/// value still comes.
/// </summary>
public static class PracticeWeights
{
    public const double Floor = 0.25;
    public const double Ceiling = 8.0;

    /// <summary>The weight of every value of the level, lowest value first.</summary>
    public static double[] For(StatsBook book, int level)
    {
        ArgumentNullException.ThrowIfNull(book);
        var (low, high) = StatsBook.Range(level);
        var medians = new double[high - low];
        var known = new List<double>(high - low);
        for (int v = low; v < high; v++)
        {
            var m = book.Cell(level, v)!.MedianMs();
            medians[v - low] = m ?? -1;
            if (m is { } ms) known.Add(Math.Max(ms, 1));
        }
        known.Sort();
        double usual = known.Count == 0 ? 1 : known[known.Count / 2];

        var weights = new double[high - low];
        for (int v = low; v < high; v++)
        {
            var cell = book.Cell(level, v)!;
            if (cell.Attempts == 0 || medians[v - low] < 0) { weights[v - low] = Ceiling / 2; continue; }
            double slowness = Math.Max(medians[v - low], 1) / usual;
            weights[v - low] = Math.Clamp(slowness * slowness * (1 + 4 * cell.ErrorRate), Floor, Ceiling);
        }
        return weights;
    }
}
