/*
 * Picks a benchmark by the first argument and hands it the rest, so option parsing is left to the
 * one chosen. What that benchmark returns becomes the process's exit code, while a missing or
 * unknown name prints the usage text to standard error and gives 2. An ArgumentException that
 * comes out of a benchmark also gives 2, with its message printed ahead of the usage text.
 */
using Kestrano.Bench.Allocs;
using Kestrano.Bench.Micro;
using Kestrano.Bench.Play;
using Kestrano.Bench.Stats;
using Kestrano.Bench.Store;

namespace Kestrano.Bench;

public static class Program
{
    private const string Usage =
        "usage: Kestrano.Bench play [--repeat N] [--seed N] [--only MODE[/LEVEL[/PLAYER]]] [--markdown FILE]\n" +
        "       Kestrano.Bench micro [--quick] [BenchmarkDotNet options, e.g. --filter '*Tween*']\n" +
        "       Kestrano.Bench allocs [--questions N] [--player human|fastest]\n" +
        "       Kestrano.Bench stats [--answers N] [--games N] [--repeat N] [--fill DIR]\n" +
        "       Kestrano.Bench verify [--replays N] [--runs N] [--write-replay FILE]\n" +
        "       Kestrano.Bench store [--sizes N,N...] [--rounds N] [--calls N]";

    public static int Main(string[] args)
    {
        // Checked before the switch, which reads args[0] and would throw on an empty array.
        if (args.Length == 0) { Console.Error.WriteLine(Usage); return 2; }
        try
        {
            return args[0] switch
            {
                "play" => PlayBenchmark.Run(args[1..]),
                "micro" => MicroBenchmarks.Run(args[1..]),
                "allocs" => AllocationReport.Run(args[1..]),
                "stats" => StatsBenchmark.Run(args[1..]),
                "verify" => Verify.VerifyBenchmark.Run(args[1..]),
                "store" => StoreBenchmark.Run(args[1..]),
                _ => Fail(),
            };
        }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine($"Kestrano.Bench: {e.Message}\n{Usage}");
            return 2;
        }
    }

    private static int Fail()
    {
        Console.Error.WriteLine(Usage);
        return 2;
    }
}
