/*
 * Runs a bot and a rule watcher over one in-process game for a set number of simulated minutes,
 * then asserts on what both have gathered. The fixed seeds make the bot's own choices repeatable.
 */
using System.Diagnostics;
using Kestrano.Runtime;

namespace Kestrano.Reliability.Tests.LongPlay;

/// <summary>
/// Play simulated as fast as the machine allows, frame by frame, across both modes and all levels, with the play
/// rules checked after every frame.
/// </summary>
[Collection(GameInProcess.Name)]
public sealed class SimulatedPlayTests(ITestOutputHelper output)
{
    [Fact]
    public void Through_long_play_at_most_six_tiles_the_count_never_falls_and_no_hand_over_skips_a_step()
    {
        double minutes = Knobs.PlayMinutes;
        using var game = new InProcessGame(seed: 77);
        var bot = new PlayBot(game, seed: 77);
        var watch = new HandOverWatch(game);
        // Sixty frames to a simulated second: 15 minutes make 54,000 frames, however long they
        // take on the wall clock.
        long frames = (long)(minutes * 60 * 60);
        var clock = Stopwatch.StartNew();
        for (long f = 0; f < frames; f++)
        {
            // The order matters: the press is queued before the frame that handles it, and the
            // watcher then sees each frame's end state exactly once.
            bot.Act();
            game.Engine.Frame(HeadlessHost.DefaultFrameSeconds);
            watch.Check();
        }

        output.WriteLine($"{minutes:0.#} min of play ({watch.Frames} frames checked) in {clock.Elapsed.TotalSeconds:0.0} s: {bot.Games} games over " +
            $"{bot.Played.Count} mode/level pairs, {watch.Questions} questions, {watch.Answers} answers, {bot.WrongTaps} wrong taps, {bot.Pauses} pauses, " +
            $"{bot.Leaves} leaves; at most {watch.MostTiles} tiles. Games: {string.Join(' ', bot.History)}.");
        Assert.True(watch.Violations.Count == 0, string.Join('\n', watch.Violations));
        Assert.Empty(game.Failures);
        // Two modes times four levels make 8 pairs; a shorter run may not get round them all.
        if (minutes >= 15) Assert.Equal(8, bot.Played.Count);
        Assert.True(watch.Answers > minutes * 10, "the bot hardly played");
    }
}
