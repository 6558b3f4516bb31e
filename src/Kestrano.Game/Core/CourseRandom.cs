using Kestrano.Runtime;

namespace Kestrano.Game.Core;

/// <summary>
/// The random source of what decides a game's course: the questions and their tiles. Every scene start seeds it
/// afresh from the process's source, so a game is fixed by that one seed and the inputs, whatever else drew
/// random numbers before (menus, texts, adverts). A played-back game forces the seed it recorded.
/// </summary>
public sealed class CourseRandom : IRandomSource
{
    private readonly IRandomSource _process;
    private SeededRandom _random;

    public CourseRandom(IRandomSource process)
    {
        _process = process ?? throw new ArgumentNullException(nameof(process));
        _random = new SeededRandom(Seed);
    }

    /// <summary>The seed of the current scene.</summary>
    public int Seed { get; private set; }

    /// <summary>When set, every scene start takes this seed instead of a fresh one (a played-back game).</summary>
    public int? ForcedSeed { get; set; }

    /// <summary>Called at the start of every scene, before any of its objects wakes.</summary>
    public void NewScene()
    {
        Seed = ForcedSeed ?? _process.Range(int.MinValue, int.MaxValue);
        _random.Reseed(Seed);
    }

    /// <summary>Draws the rest of the scene's course from <paramref name="seed"/> (a course a ranking handed out), afresh.</summary>
    public void Take(int seed)
    {
        Seed = seed;
        _random.Reseed(seed);
    }

    public int Range(int minInclusive, int maxExclusive) => _random.Range(minInclusive, maxExclusive);

    public float Range(float min, float max) => _random.Range(min, max);
}
