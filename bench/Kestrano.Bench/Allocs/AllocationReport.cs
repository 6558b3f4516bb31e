/*
 * Drives a headless game from the title into a challenge, then runs the same frame loop twice: a
 * warm-up that is not counted and a measured pass. Each turn AutoPlayer picks a tap or none,
 * BenchGame's host advances, and the thread's allocation counter is read around that advance.
 * Meanwhile AllocationSampler gathers type names from runtime events, switched on for the second
 * pass only. The exact counter supplies the totals, the sampler the breakdown by type.
 */
using Kestrano.Bench.Play;
using Kestrano.Game.Core;

namespace Kestrano.Bench.Allocs;

/// <summary>
/// Where a challenge's garbage comes from: plays questions of a Normal challenge (clock held) with the given
/// player and prints the types that the runtime's allocation ticks name, with their share, beside the exact
/// bytes per frame and per question.
/// </summary>
public static class AllocationReport
{
    public static int Run(string[] args)
    {
        int questions = 2000;
        var speed = PlayerSpeed.Fastest;
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--questions": questions = int.Parse(args[++i], System.Globalization.CultureInfo.InvariantCulture); break;
                case "--player": speed = Enum.Parse<PlayerSpeed>(args[++i], ignoreCase: true); break;
                default: throw new ArgumentException($"unknown option '{args[i]}'");
            }
        }

        using var sampler = new AllocationSampler();
        using var game = new BenchGame(seed: 1);
        var player = new AutoPlayer(speed, seed: 2);
        game.Host.Step();
        game.Tap("StartButton");
        game.Host.Advance(0.5);
        game.Tap("ChallengeButton");
        game.Host.Advance(0.6);
        game.Tap("NormalButton");
        // Both conditions matter: play can have begun while no answer tile is on the field yet.
        if (!game.Host.StepUntil(() => game.InPlay && game.Tile(correct: true) != null, 10))
            throw new InvalidOperationException("The challenge did not begin.");

        long frames = 0, answered = 0, bytes = 0;
        var marks = game.Host.Require("MaruParent");
        // Pass 0 plays 200 questions so that start-up work stays out of the figures; pass 1 plays
        // the requested number.
        for (int warm = 0; warm < 2; warm++)
        {
            sampler.Sampling = warm == 1;
            int target = warm == 0 ? 200 : questions;
            int done = 0;
            while (done < target)
            {
                // Refilled before every frame, since the loop ends only when enough correct taps
                // are made, not when the challenge does.
                game.Engine.MasterData.ChallengeTimer = MasterData.ChallengeStartSeconds;
                // Correct answers leave marks that would pile up over thousands of questions;
                // clearing them here, before the counter is read, keeps that work out of the byte
                // count.
                if (marks.Children.Count > 60)
                    for (int i = 0; i < marks.Children.Count - 1; i++) game.Engine.Scene.Destroy(marks.Children[i]);
                var tap = player.Decide(game, frames / 60.0);
                long before = GC.GetAllocatedBytesForCurrentThread();
                if (tap is { } t) game.Host.TapAt(t.Point);
                else game.Host.Step();
                long cost = GC.GetAllocatedBytesForCurrentThread() - before;
                frames++;
                // A wrong tap adds its frame and bytes but does not advance the question count.
                if (tap is { Correct: true }) done++;
                if (warm == 1) { bytes += cost; answered += tap is { Correct: true } ? 1 : 0; }
            }
            if (warm == 0) frames = 0;
        }
        sampler.Sampling = false;

        Console.WriteLine($"{speed}: {answered} questions, {frames} frames, {bytes / (double)frames:F0} B/frame, {bytes / (double)answered:F0} B/question");
        long total = sampler.Total;
        Console.WriteLine($"sampled {total / 1024} KB of {bytes / 1024} KB{(sampler.Listening ? "" : " (allocation events unavailable)")}");
        // Shares are of the sampled total, not the exact bytes: 512 KB out of 2048 KB sampled
        // prints 25.0 %, and over 2000 questions 262 B/q.
        foreach (var (type, b) in sampler.Top(40))
            Console.WriteLine($"{100.0 * b / Math.Max(1, total),6:F1} %  {b / (double)answered,8:F0} B/q  {type}");
        return 0;
    }
}
