namespace Kestrano.Runtime;

/// <summary>The one source of randomness of the game, seedable for reproducible runs.</summary>
public interface IRandomSource
{
    /// <summary>A uniform integer in [<paramref name="minInclusive"/>, <paramref name="maxExclusive"/>).</summary>
    int Range(int minInclusive, int maxExclusive);

    /// <summary>A uniform float in [<paramref name="min"/>, <paramref name="max"/>], both bounds included.</summary>
    float Range(float min, float max);
}
