using BenchmarkDotNet.Attributes;
using Kestrano.Bench.Play;

namespace Kestrano.Bench.Micro;

/// <summary>
/// The scene reload of a retry or return: the old scene torn down, <c>main</c> built and woken, and the first
/// frame of the new scene (its start steps).
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1001", Justification = "BenchmarkDotNet disposes the game in its global clean-up.")]
public class SceneReloadBenchmark
{
    private BenchGame _game = null!;

    [GlobalSetup]
    public void Setup()
    {
        _game = new BenchGame(seed: 1);
        _game.Host.Step(10);
    }

    [GlobalCleanup]
    public void Cleanup() => _game.Dispose();

    [Benchmark]
    public void Reload()
    {
        _game.Engine.LoadScene("main");
        _game.Host.Step();
    }
}
