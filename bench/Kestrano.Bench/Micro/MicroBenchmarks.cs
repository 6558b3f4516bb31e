using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Diagnosers;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Running;
using BenchmarkDotNet.Toolchains.InProcess.Emit;

namespace Kestrano.Bench.Micro;

/// <summary>
/// The hot paths the play benchmark showed, one BenchmarkDotNet class each. They run in this process (the game's
/// static state is reset by each setup), with the memory diagnoser on.
/// </summary>
public static class MicroBenchmarks
{
    /// <summary>
    /// <c>--quick</c> takes BenchmarkDotNet's short run (three iterations) instead of its default; the other
    /// arguments go to BenchmarkDotNet (<c>--filter</c>, <c>--list flat</c>, …) but not <c>--job</c>, which would
    /// add a job built out of process.
    /// </summary>
    public static int Run(string[] args)
    {
        bool quick = args.Contains("--quick");
        args = args.Where(a => a != "--quick").ToArray();
        var job = (quick ? Job.ShortRun : Job.Default).WithToolchain(InProcessEmitToolchain.Instance);
        var config = DefaultConfig.Instance
            .AddJob(job)
            .AddDiagnoser(MemoryDiagnoser.Default)
            .WithOptions(ConfigOptions.JoinSummary);
        var summaries = BenchmarkSwitcher
            .FromTypes([typeof(TweenPassBenchmark), typeof(PlayFrameBenchmark), typeof(SceneReloadBenchmark)])
            .Run(args.Length == 0 ? ["--filter", "*"] : args, config);
        return summaries.Any(s => s.HasCriticalValidationErrors) ? 1 : 0;
    }
}
