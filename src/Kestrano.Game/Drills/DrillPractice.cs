using Kestrano.Game.Stats;
using Kestrano.Runtime;

namespace Kestrano.Game.Drills;

/// <summary>
/// A drill of one setting at one width whose values lean towards the player's weak ones: each cell of the drill's
/// statistics is drawn with a weight (slower than the player's usual pace or missed more often weighs more, a cell
/// never answered counts as weak, none falls below a floor), then a value within the cell.
/// </summary>
public sealed class DrillPractice
{
    public const double Floor = 0.25;
    public const double Ceiling = 8.0;

    private readonly double[] _weights;

    public DrillPractice(DrillSetting setting, int width, bool signed, int lowest, int shift, double[] weights)
    {
        ArgumentNullException.ThrowIfNull(setting);
        ArgumentNullException.ThrowIfNull(weights);
        if (width < setting.MinWidth || width > setting.MaxWidth) throw new ArgumentOutOfRangeException(nameof(width), width, "Not a width of the setting.");
        if (weights.Length == 0 || weights.Length << shift != 1 << width) throw new ArgumentException("One weight per cell of the width.", nameof(weights));
        if (weights.Any(w => !(w > 0) || double.IsInfinity(w))) throw new ArgumentException("Weights must be positive.", nameof(weights));
        Setting = setting.WithWidths(width, width);
        Signed = signed;
        Lowest = lowest;
        Shift = shift;
        _weights = (double[])weights.Clone();
    }

    /// <summary>The setting played: the drill's own at the one width practised.</summary>
    public DrillSetting Setting { get; }
    public bool Signed { get; }
    public int Lowest { get; }
    public int Shift { get; }

    public double WeightOf(int cell) => _weights[cell];

    public static DrillPractice From(DrillSetting setting, DrillCells cells)
    {
        ArgumentNullException.ThrowIfNull(cells);
        var known = new List<double>();
        for (int k = 0; k < cells.Count; k++)
            if (cells.Cell(k).MedianMs() is { } m) known.Add(Math.Max(m, 1));
        known.Sort();
        double usual = known.Count == 0 ? 1 : known[known.Count / 2];
        var weights = new double[cells.Count];
        for (int k = 0; k < cells.Count; k++)
        {
            var cell = cells.Cell(k);
            if (cell.Attempts == 0 || cell.MedianMs() is not { } median) { weights[k] = Ceiling / 2; continue; }
            double slowness = Math.Max(median, 1) / usual;
            weights[k] = Math.Clamp(slowness * slowness * (1 + 4 * cell.ErrorRate), Floor, Ceiling);
        }
        return new DrillPractice(setting, cells.Width, cells.Signed, cells.Lowest, cells.Shift, weights);
    }

    /// <summary>A value other than <paramref name="previous"/>: a cell by its weight, then a value within it.</summary>
    public int Next(int? previous, IRandomSource random)
    {
        ArgumentNullException.ThrowIfNull(random);
        int size = 1 << Shift;
        while (true)
        {
            double total = 0;
            for (int k = 0; k < _weights.Length; k++)
                if (!(size == 1 && Lowest + k == previous)) total += _weights[k];
            double u = random.Range(0f, 1f) * total;
            int chosen = -1;
            for (int k = 0; k < _weights.Length; k++)
            {
                if (size == 1 && Lowest + k == previous) continue;
                chosen = k;
                u -= _weights[k];
                if (u < 0) break;
            }
            int value = Lowest + (chosen << Shift) + random.Range(0, size);
            if (value != previous) return value;
        }
    }
}
