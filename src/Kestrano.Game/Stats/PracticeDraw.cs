using Kestrano.Runtime;

namespace Kestrano.Game.Stats;

/// <summary>The values of a practice game: each drawn with its weight, never the one just asked.</summary>
public sealed class PracticeDraw
{
    private readonly double[] _weights;

    public PracticeDraw(int level, double[] weights)
    {
        ArgumentNullException.ThrowIfNull(weights);
        var (low, high) = StatsBook.Range(level);
        if (weights.Length != high - low) throw new ArgumentException("One weight per value of the level.", nameof(weights));
        if (weights.Any(w => !(w > 0) || double.IsInfinity(w))) throw new ArgumentException("Weights must be positive.", nameof(weights));
        Level = level;
        Low = low;
        _weights = (double[])weights.Clone();
    }

    public int Level { get; }
    public int Low { get; }
    public int Count => _weights.Length;

    public double WeightOf(int value) => _weights[value - Low];

    public static PracticeDraw From(StatsBook book, int level) => new(level, PracticeWeights.For(book, level));

    /// <summary>A value other than <paramref name="previous"/>, with chances in proportion to the weights.</summary>
    public int Next(int previous, IRandomSource random)
    {
        ArgumentNullException.ThrowIfNull(random);
        double total = 0;
        for (int k = 0; k < _weights.Length; k++)
            if (Low + k != previous) total += _weights[k];
        double u = random.Range(0f, 1f) * total;
        int last = -1;
        for (int k = 0; k < _weights.Length; k++)
        {
            if (Low + k == previous) continue;
            last = k;
            u -= _weights[k];
            if (u < 0) return Low + k;
        }
        // u was exactly the total (the draw includes 1): the last value that may come.
        return Low + last;
    }
}
