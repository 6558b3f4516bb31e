using System.Collections.Concurrent;
using Kestrano.Game;
using Kestrano.Game.Answering;
using Kestrano.Game.Core;
using Kestrano.Game.Platform;
using Kestrano.Game.Replays;
using Kestrano.Runtime;

namespace Kestrano.Testing;

/// <summary>
/// Plays whole challenges in the real scene, headless, the way a player does (title, mode and level by taps, then
/// the right tile of each question after some thought), and gives the replay the game recorded and its score.
/// Each challenge is a game of its own, so challenges play side by side on any threads; a challenge asked for again
/// (same level, seed and player) comes from memory.
/// </summary>
public static class ChallengePlayer
{
    private static readonly ConcurrentDictionary<(int, int, double, double), Lazy<(byte[], int)>> Played = new();
    private static readonly string[] LevelButtons = ["EasyButton", "NormalButton", "HardButton", "ExtraButton"];

    /// <summary>
    /// A challenge at <paramref name="level"/> answered right every time, each after <paramref name="thinkMin"/> to
    /// <paramref name="thinkMax"/> seconds from the moment the question's tiles are all on the field (drawn from
    /// <paramref name="seed"/>, which also seeds the game). The defaults are a steady person's pace.
    /// </summary>
    public static (byte[] Replay, int Score) Play(int level, int seed = 1, double thinkMin = 0.8, double thinkMax = 1.6)
    {
        var played = Played.GetOrAdd((level, seed, thinkMin, thinkMax),
            key => new Lazy<(byte[], int)>(() => PlayOnce(key.Item1, key.Item2, key.Item3, key.Item4))).Value;
        return (played.Item1.ToArray(), played.Item2);
    }

    private static (byte[], int) PlayOnce(int level, int seed, double thinkMin, double thinkMax)
    {
        var log = new MemoryLog();
        var engine = new Engine(GameCanvas.Size, log, new SeededRandom(seed));
        var platform = new Runtime.Platform(Path.GetTempPath(), log, "en", GameVersion.Current);
        var settings = new GameSettings { AdsEnabled = false };
        KestranoGame.Configure(engine, GameServices.InMemory(engine, platform, settings));
        var host = new HeadlessHost(engine);
        var recorder = engine.Services.Get<ReplayRecorder>();
        var thinking = new Random(seed);
        host.Step();
        Tap(host, "StartButton");
        host.Advance(0.5);
        Tap(host, "ChallengeButton");
        host.Advance(0.5);
        Tap(host, LevelButtons[level]);
        while (recorder.Last == null && host.Time < 200)
        {
            if (!host.StepUntil(() => engine.QuestionFlags.Move || recorder.Last != null, 15)) break;
            if (recorder.Last != null) break;
            int question = engine.QuestionFlags.AnserTrue;
            // Thought starts once the six tiles are out (a quick finger may have hit a wrong one, which goes).
            host.StepUntil(() => !engine.QuestionFlags.Move || Tiles(host).Count >= 6, 1);
            host.Advance(thinkMin + (thinkMax - thinkMin) * thinking.NextDouble());
            // The clock may have run out, or the tile may still be under the others: try each frame.
            host.StepUntil(() => !engine.QuestionFlags.Move || engine.QuestionFlags.AnserTrue != question || TryTapRight(host), 3);
            // The tap takes effect with the next frame: the question stays open until then.
            host.StepUntil(() => !engine.QuestionFlags.Move || engine.QuestionFlags.AnserTrue != question, 3);
        }
        host.StepUntil(() => recorder.Last != null, 10);
        var last = recorder.Last ?? throw new InvalidOperationException($"The challenge recorded no replay (at {host.Time:0.0} s, {engine.MasterData.AnswerCount} answers, timer {engine.MasterData.ChallengeTimer}).");
        return (last.Replay, last.Score);
    }

    private static List<SceneObject> Tiles(HeadlessHost host) =>
        host.Require("RandomAnser").Children.Where(t => !t.IsDestroyed && !t.IsGone).ToList();

    private static bool TryTapRight(HeadlessHost host)
    {
        var tile = Tiles(host).FirstOrDefault(t => t.GetComponent<NumberScript>()?.Number == host.Engine.QuestionFlags.AnserTrue);
        return tile != null && host.ReachablePoint(tile) != null && host.Tap(tile);
    }

    private static void Tap(HeadlessHost host, string name)
    {
        if (!host.Tap(name)) throw new InvalidOperationException($"'{name}' cannot be tapped.");
    }
}
