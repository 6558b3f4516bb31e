namespace Kestrano.Game.Audio.Synth;

/// <summary>
/// White noise from a seeded xorshift generator. Sound must come out the same on every start, so the noise
/// of drums and mallets is never drawn from the game's shared random source.
/// </summary>
public struct NoiseSource
{
    private uint _state;

    public NoiseSource(uint seed) => _state = seed == 0 ? 0x9E3779B9u : seed;

    /// <summary>A uniform sample in [-1, 1).</summary>
    public double Next()
    {
        uint x = _state;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        _state = x;
        return x * (2.0 / 4294967296.0) - 1;
    }
}
