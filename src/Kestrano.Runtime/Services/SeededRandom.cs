namespace Kestrano.Runtime;

public sealed class SeededRandom : IRandomSource
{
    private Random _random;

    public SeededRandom(int seed) => _random = new Random(seed);
    public SeededRandom() => _random = new Random();

    public void Reseed(int seed) => _random = new Random(seed);

    public int Range(int minInclusive, int maxExclusive)
    {
        // An empty range gives its lower bound rather than throwing in the middle of play.
        if (maxExclusive <= minInclusive) return minInclusive;
        return _random.Next(minInclusive, maxExclusive);
    }

    public float Range(float min, float max)
    {
        if (max <= min) return min;
        // 2^24 + 1 steps, so that both bounds can come out exactly.
        const int steps = 1 << 24;
        int k = _random.Next(0, steps + 1);
        return k == steps ? max : min + (max - min) * (k / (float)steps);
    }
}
